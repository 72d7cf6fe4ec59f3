using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmarsh.Tests.Services;

/// <summary>
/// A record whose every part follows from its generation, so a reader can tell a whole record from a
/// torn one. It is large enough (tens of kilobytes) to span many database pages.
/// </summary>
public static class ProbeRecord
{
    public const int PayloadLength = 40_000;

    public static string Make(long generation)
    {
        var sb = new StringBuilder(PayloadLength + 200);
        sb.Append("{\"Generation\":").Append(generation.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"Payload\":\"").Append(Payload(generation)).Append("\",\"End\":");
        sb.Append(generation.ToString(CultureInfo.InvariantCulture)).Append('}');
        return sb.ToString();
    }

    public static string Payload(long generation) => new((char)('a' + (int)(generation % 26)), PayloadLength);

    public static long GenerationOf(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("Generation").GetInt64();
    }

    /// <summary>True when the text is exactly the record of its own generation.</summary>
    public static bool IsWhole(string json, out long generation)
    {
        generation = -1;
        try
        {
            generation = GenerationOf(json);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return false;
        }
        return json == Make(generation);
    }
}
