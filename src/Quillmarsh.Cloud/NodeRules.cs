using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Quillmarsh.Cloud;

/// <summary>What a request's node path names, once it is known to be inside the layout.</summary>
public enum NodeKind { Record, Version }

public readonly record struct NodeAddress(NodeKind Kind, string Path, string? AccountId);

/// <summary>
/// The database layout and what may be stored in it: "Users"/account id holds one player's flat record,
/// "Version" and "G_Version" the lowest app version each sign-in kind allows.
/// </summary>
public static class NodeRules
{
    public const string UsersNode = "Users";
    public static readonly string[] VersionNodes = ["Version", "G_Version"];

    /// <summary>A record holds 18 fields of which the longest is a few hundred characters; 64 KB fits it many times over.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>More keys than a record could ever have.</summary>
    public const int MaxFields = 256;

    /// <summary>Parses a node path; null with a reason when it is outside the layout.</summary>
    public static NodeAddress? Parse(string? path, out string? reason)
    {
        reason = null;
        if (string.IsNullOrEmpty(path)) { reason = "no node path"; return null; }
        foreach (char c in path)
        {
            // the realtime database forbids . # $ [ ] and control characters in keys; the layout needs only these
            if (c is not ((>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '/'))
            {
                reason = "the node path holds a character the database does not allow";
                return null;
            }
        }
        var parts = path.Split('/');
        if (parts.Length == 1 && Array.IndexOf(VersionNodes, parts[0]) >= 0) return new NodeAddress(NodeKind.Version, parts[0], null);
        if (parts.Length == 2 && parts[0] == UsersNode && Credentials.IsId(parts[1])) return new NodeAddress(NodeKind.Record, path, parts[1]);
        reason = "the node path is outside the layout (Users/ACCOUNT, Version or G_Version)";
        return null;
    }

    private static readonly JsonDocumentOptions Strict = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 2,
    };

    /// <summary>Why a record body is refused, or null when it is one flat JSON object in UTF-8.</summary>
    public static string? CheckRecord(ReadOnlySpan<byte> body)
    {
        if (body.Length > MaxBodyBytes) return $"the record is larger than {MaxBodyBytes} bytes";
        if (!Utf8.IsValid(body)) return "the body is not UTF-8";
        if (body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF) return "the body starts with a byte-order mark";
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray(), Strict);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "a record is one JSON object";
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) return "a record is flat: field '" + Clip(p.Name) + "' holds an object or a list";
                if (!names.Add(p.Name)) return "field '" + Clip(p.Name) + "' appears twice";
                if (names.Count > MaxFields) return $"a record has at most {MaxFields} fields";
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase) ? "a record is flat: it is nested too deeply" : "the body is not well-formed JSON";
        }
    }

    /// <summary>Why a version body is refused, or null when it is a decimal number (as JSON text or a JSON number).</summary>
    public static string? CheckVersion(ReadOnlySpan<byte> body)
    {
        if (body.Length > 64) return "a version is a short decimal number";
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray(), Strict);
            var root = doc.RootElement;
            string? text = root.ValueKind switch
            {
                JsonValueKind.String => root.GetString(),
                JsonValueKind.Number => root.GetRawText(),
                _ => null,
            };
            return text != null && IsVersion(text) ? null : "a version is a decimal number such as \"1.0\"";
        }
        catch (JsonException)
        {
            return "the body is not well-formed JSON";
        }
    }

    public static bool IsVersion(string text) =>
        text.Length is > 0 and <= 32 && decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _);

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
