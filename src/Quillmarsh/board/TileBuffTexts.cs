using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Board;

/// <summary>The jewel colours and the number formats the tile-buff widgets share.</summary>
public static class TileBuffTexts
{
    /// <summary>Percentages as "20%" in every language: the invariant format would print "20 %".</summary>
    public static readonly NumberFormatInfo PercentFormat = MakePercentFormat();

    /// <summary>The jewel colour of each buff type (gold, violet, green, red), as the jewels themselves.</summary>
    public static Rgba Colour(int buffType) => EffectStyles.TileBuffColours[buffType];

    /// <summary>The icon drawn on a jewel badge.</summary>
    public const string JewelIcon = "diamond";

    /// <summary>
    /// Small print inside the tile-buff texts, in canvas units. The texts were laid out for a 720-wide
    /// canvas; ours is 1080 wide, so the inline sizes grow by half to stay readable.
    /// </summary>
    public const int InfoValueSize = 27;
    public const int PanelPerStackSize = 30;

    public static string Title(LanguageManager language, int buffType) => language.Get_ByKey("TileBuff_Title" + buffType);

    public static string Percent(float value) => string.Format(PercentFormat, "{0:P0}", value);

    private static NumberFormatInfo MakePercentFormat()
    {
        var f = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        f.PercentPositivePattern = 1; // "n%"
        f.PercentNegativePattern = 1; // "-n%"
        return NumberFormatInfo.ReadOnly(f);
    }
}
