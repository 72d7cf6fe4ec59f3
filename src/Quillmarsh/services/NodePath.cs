namespace Quillmarsh.Services;

/// <summary>
/// Rules for the names that make up a node path. A key that carried a "/" would reach another node, and
/// ".", "#", "$", "[" and "]" mean something to a realtime database, so a key holding any of them (or a
/// control character) never becomes part of a path.
/// </summary>
public static class NodePath
{
    /// <summary>The longest account key we accept; real ones are 28 to 40 characters.</summary>
    public const int MaxAccountKeyLength = 128;

    /// <summary>The longest single key of a path the store accepts (a realtime database allows 768 bytes).</summary>
    public const int MaxKeyLength = 768;

    public static bool IsValidKey(string? key, int maxLength = MaxKeyLength)
    {
        if (string.IsNullOrEmpty(key) || key.Length > maxLength) return false;
        foreach (char c in key)
        {
            if (c is '/' or '.' or '#' or '$' or '[' or ']') return false;
            if (c < 0x20 || c == 0x7F) return false;
        }
        return true;
    }

    /// <summary>Whether the text may be used as an account key (the record's node name under "Users").</summary>
    public static bool IsValidAccountKey(string? key) => IsValidKey(key, MaxAccountKeyLength);

    /// <summary>Throws unless every key of the slash-separated path is valid.</summary>
    public static void Validate(string? path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("a node path is empty", nameof(path));
        foreach (var key in path.Split('/'))
            if (!IsValidKey(key))
                throw new ArgumentException($"'{path}' is not a valid node path", nameof(path));
    }

    public static string Join(string parent, string key) => parent + "/" + key;
}
