using System.Security.Cryptography;
using System.Text;

namespace Quillmarsh.Cloud;

/// <summary>
/// Account ids and secrets. An id is 128 random bits and a secret 256, both written as lower-case hex; the
/// store keeps only the SHA-256 of the secret. A secret this long cannot be guessed, so a slow password
/// hash would buy nothing but latency on every request.
/// </summary>
public static class Credentials
{
    public const int IdHexLength = 32, SecretHexLength = 64;

    public static (string Id, string Secret) NewAccount() =>
        (Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)));

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.ASCII.GetBytes(secret));

    public static bool IsId(string? s) => IsLowerHex(s, IdHexLength);

    public static bool IsSecret(string? s) => IsLowerHex(s, SecretHexLength);

    private static bool IsLowerHex(string? s, int length)
    {
        if (s == null || s.Length != length) return false;
        foreach (char c in s)
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f'))) return false;
        return true;
    }

    /// <summary>
    /// Reads "Bearer ID:SECRET" from an Authorization header. Null when it is missing or malformed; the
    /// caller answers 401 either way.
    /// </summary>
    public static (string Id, string Secret)? Parse(string? header)
    {
        if (string.IsNullOrEmpty(header) || header.Length > 200) return null;
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header.AsSpan(scheme.Length).Trim();
        int colon = token.IndexOf(':');
        if (colon < 0) return null;
        string id = token[..colon].ToString(), secret = token[(colon + 1)..].ToString();
        return IsId(id) && IsSecret(secret) ? (id, secret) : null;
    }

    /// <summary>Compares a secret with a stored hash in constant time.</summary>
    public static bool Matches(string secret, byte[]? storedHash)
    {
        var hash = Hash(secret);
        // an unknown account costs the same comparison as a known one
        return CryptographicOperations.FixedTimeEquals(hash, storedHash ?? new byte[hash.Length]) && storedHash != null;
    }

    /// <summary>Compares an operator key given by a client with the configured one, in constant time.</summary>
    public static bool OperatorKeyMatches(string? given, string? configured)
    {
        if (string.IsNullOrEmpty(configured) || string.IsNullOrEmpty(given)) return false;
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(configured)));
    }
}
