using System.Security.Cryptography;
using System.Text;

namespace Quillmarsh.Services;

/// <summary>
/// The account key is the only way to a player's record, so it is never written to a log, a crash report
/// or a file name: those name the account by a short tag, the first eight hex digits of its SHA-256.
/// </summary>
public static class AccountTag
{
    public static string Of(string? accountKey) =>
        string.IsNullOrEmpty(accountKey) ? "(none)" : "#" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(accountKey)))[..8];

    /// <summary>A node path with its account key (the last key under "Users") replaced by the tag.</summary>
    public static string Path(string nodePath)
    {
        int slash = nodePath.LastIndexOf('/');
        return slash < 0 ? nodePath : nodePath[..(slash + 1)] + Of(nodePath[(slash + 1)..]);
    }

    /// <summary>The text with every occurrence of the given keys replaced by their tags.</summary>
    public static string Redact(string text, IEnumerable<string?> keys)
    {
        foreach (var k in keys)
            if (!string.IsNullOrEmpty(k) && k.Length >= 4) text = text.Replace(k, Of(k), StringComparison.Ordinal);
        return text;
    }
}
