using Quillmarsh.Platform;

namespace Quillmarsh.Services;

/// <summary>
/// The game's page, opened from the settings. The address is a setting, so a build for another store
/// points elsewhere without a code change; only web addresses are ever handed to the browser.
/// </summary>
public static class StorePage
{
    public const string AddressKey = "Settings_StoreURL";
    public const string DefaultAddress = "https://quillmarsh.example/";

    /// <summary>The stored address when it is an absolute http or https address; else null and why.</summary>
    public static Uri? Read(IPreferences prefs, out string? refusal)
    {
        string text = prefs.GetString(AddressKey, DefaultAddress);
        if (string.IsNullOrWhiteSpace(text)) text = DefaultAddress;
        refusal = null;
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.Host.Length > 0)
            return uri;
        refusal = $"The store address setting {AddressKey} is not an http or https address, so it is not opened: {Shorten(text)}";
        return null;
    }

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "…";

    /// <summary>Opens the page; false (logged) when the address is refused or nothing could open it.</summary>
    public static bool Open(IPreferences prefs, IPageOpener? opener, DevLog log)
    {
        var uri = Read(prefs, out var refusal);
        if (uri == null)
        {
            log.Warning(refusal!);
            return false;
        }
        if (opener == null)
        {
            log.Warning("No browser can be opened here, so the store page is not shown.");
            return false;
        }
        if (opener.TryOpen(uri, out var error)) return true;
        log.Warning($"The store page could not be opened: {error}");
        return false;
    }
}
