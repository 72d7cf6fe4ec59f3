using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>Caches the texts of numbers so the HUD does not allocate while they tick.</summary>
public sealed class NumberText
{
    private readonly Dictionary<long, string> pairs = new();
    private static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;

    public string Of(int n) => NumberStrings.Has(n) ? NumberStrings.Plain(n) : n.ToString(Inv);

    /// <summary>"#,##0": thousands grouped, as the currencies show.</summary>
    public string Grouped(int n) => NumberStrings.Has(n) ? NumberStrings.Grouped(n) : n.ToString("#,##0", Inv);

    /// <summary><see cref="Grouped"/>'s text on a label, past the made texts written into the label's own characters.</summary>
    public static void SetGrouped(Label label, int n)
    {
        if (NumberStrings.Has(n)) label.Text = NumberStrings.Grouped(n);
        else label.SetNumber(n, grouped: true);
    }

    public string Pair(int a, int b)
    {
        long key = ((long)a << 32) | (uint)b;
        if (pairs.TryGetValue(key, out var s)) return s;
        s = Of(a) + " / " + Of(b);
        if (pairs.Count < 4096) pairs[key] = s;
        return s;
    }
}
