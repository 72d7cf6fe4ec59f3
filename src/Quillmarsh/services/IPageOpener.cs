namespace Quillmarsh.Services;

/// <summary>Opens a web page in the player's default browser.</summary>
public interface IPageOpener
{
    /// <summary>False (and the reason) when no browser could be asked to open it.</summary>
    bool TryOpen(Uri address, out string error);
}
