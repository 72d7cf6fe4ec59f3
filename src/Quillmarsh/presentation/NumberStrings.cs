using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>
/// The texts of every number below <see cref="Count"/>, plain and with thousands grouped, made once for the
/// whole program. Gold and dice mostly climb and damage numbers keep finding new values, so a cache filled
/// on first use would still make a string for every new value a battle reaches. Read-only once made, so
/// games running side by side share it safely.
/// </summary>
public static class NumberStrings
{
    public const int Count = 10000;
    private static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;
    private static readonly string[] PlainTexts = BuildPlain();
    private static readonly string[] GroupedTexts = BuildGrouped(PlainTexts);

    private static string[] BuildPlain()
    {
        var a = new string[Count];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(Inv);
        return a;
    }

    private static string[] BuildGrouped(string[] plain)
    {
        var a = new string[Count];
        // below a thousand there is nothing to group: the plain text is the same text
        for (int i = 0; i < a.Length; i++) a[i] = i < 1000 ? plain[i] : i.ToString("#,##0", Inv);
        return a;
    }

    public static bool Has(int n) => (uint)n < Count;

    /// <summary>The plain text of a number in [0, <see cref="Count"/>).</summary>
    public static string Plain(int n) => PlainTexts[n];

    /// <summary>"#,##0" of a number in [0, <see cref="Count"/>).</summary>
    public static string Grouped(int n) => GroupedTexts[n];
}
