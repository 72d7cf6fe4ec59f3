using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Board;

/// <summary>
/// While a unit is dragged over a tile, a strip over the board shows that tile's jewels: a jewel icon, the
/// count and the effect of each buff type. It keeps out of the way of the finger: at the bottom of the
/// board for the upper three rows, at the top otherwise. It never takes the pointer.
/// </summary>
public sealed class TileBuffInfoGroup : Widget
{
    public const float GroupWidth = 1000f, GroupHeight = 132f;
    public const float LitIconAlpha = 0.7f, DimAlpha = 0.3f;
    /// <summary>Tiles 0-20 are the upper three rows.</summary>
    public const int LastUpperTileIndex = 20;

    private readonly Binder binder;
    public readonly Image Background;
    public readonly Image[] BuffInfo = new Image[4];
    public readonly Label[] JewelCountTexts = new Label[4];
    public readonly Label[] EffectValueTexts = new Label[4];
    /// <summary>
    /// Anchor 0 above the board, anchor 1 below it (canvas coordinates of the group's corner). Both lie off the
    /// board, so the strip never hides a row of it: above, over the currency row of the top bar (under the
    /// pause label's line); below, over the tabs and the top of the hand, under the arcana strip.
    /// </summary>
    public readonly System.Numerics.Vector2[] TopDownPosition =
    {
        new(40f, 118f),
        new(40f, Presentation.ArcanaStrip.Top + Presentation.ArcanaStrip.StripHeight + 8f),
    };
    private int lastTileIndex = -1;

    public TileBuffInfoGroup(Binder binder, Widget parent) : base(parent, "TileBuffInfoGroup", 40f, CameraGroup.BandTop, GroupWidth, GroupHeight)
    {
        this.binder = binder;
        Background = new Image(this, "Background", 0, 0, GroupWidth, GroupHeight)
        {
            Color = Palette.PanelDark.WithAlpha(0.88f), CornerRadius = 26f, BorderColor = Palette.PanelBorder, BorderWidth = 2f, Shadow = 8f,
        };
        float cell = GroupWidth / 4f;
        for (int k = 0; k < 4; k++)
        {
            float x = cell * k;
            BuffInfo[k] = new Image(this, "BuffInfo" + k, x + 16f, 14f, 56f, 56f)
            {
                Color = TileBuffTexts.Colour(k), IsCircle = true, Icon = TileBuffTexts.JewelIcon, IconColor = Palette.Text,
            };
            JewelCountTexts[k] = UiKit.Label(this, "JewelCountText" + k, x + 4f, 74f, 80f, 48f, 30f);
            JewelCountTexts[k].Bold = true;
            EffectValueTexts[k] = UiKit.Label(this, "EffectValueText" + k, x + 86f, 6f, cell - 94f, GroupHeight - 12f, 28f);
            EffectValueTexts[k].Align = TextAlign.Left;
            EffectValueTexts[k].Wrap = true;
        }
        SetActive(false);
    }

    public int LastTileIndex => lastTileIndex;

    public void Show(int tileIndex)
    {
        if (tileIndex == lastTileIndex) return;
        lastTileIndex = tileIndex;
        var tm = binder.TileManager;
        var stacks = tm.Get_TileBuffAmounts(tileIndex);
        var lang = binder.LanguageManager;
        for (int k = 0; k < 4; k++)
        {
            int n = stacks[k];
            bool lit = n > 0;
            BuffInfo[k].Alpha = lit ? LitIconAlpha : DimAlpha;
            EffectValueTexts[k].Alpha = lit ? 1f : DimAlpha;
            JewelCountTexts[k].Alpha = lit ? 1f : DimAlpha;
            JewelCountTexts[k].Text = "x" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            EffectValueTexts[k].Text = TileBuffTexts.Title(lang, k) + " <size=" + TileBuffTexts.InfoValueSize + ">+"
                + TileBuffTexts.Percent(tm.Get_TileBuffValue(k) * n) + "</size>";
        }
        var anchor = TopDownPosition[tileIndex <= LastUpperTileIndex ? 1 : 0];
        X = anchor.X;
        Y = anchor.Y;
        Show();
    }

    public void Close()
    {
        lastTileIndex = -1;
        Hide();
    }
}
