/*
 * Shows which of the lobby's three boosters are on, with no input handling of its own. The
 * constructor builds a wrapping title on the left and three framed icons on the right, taking
 * shape and colour from BoosterButton.Looks. Update_UI then copies the on or off state out of
 * LobbyUI.IsBoosterSelected, and OnShow calls it so the row is current whenever it appears.
 */
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>A read-only row of the three boosters, lit for those the lobby has switched on.</summary>
public sealed class BoostersInfo : Image
{
    private readonly Binder binder;
    public readonly Image[] Frames = new Image[3];
    public readonly Image[] Icons = new Image[3];

    /// <summary>Index 0 the frame of a switched-on booster, 1 of a switched-off one.</summary>
    public readonly Rgba[] FrameColors = { Rgba.Hex("#2F5D50"), Palette.PanelDark };

    public static readonly Rgba OffIcon = new(0.5f, 0.5f, 0.5f, 1f);

    public BoostersInfo(Binder binder, Widget parent, float x, float y, float w, float h) : base(parent, "BoostersInfo", x, y, w, h)
    {
        this.binder = binder;
        Color = Palette.PanelDark;
        CornerRadius = 24f;
        var title = UiKit.Label(this, "BoostersInfoTitle", 24, 0, w - 24 - 3 * (h - 16 + 14) - 10, h, 28f, "Shop_BoostersOn", binder.LanguageManager);
        title.Align = TextAlign.Left;
        title.Wrap = true;
        title.Color = Palette.TextDim;
        float size = h - 16;
        for (int i = 0; i < 3; i++)
        {
            var (icon, colour, _) = BoosterButton.Looks[i];
            // Frames are placed from the right edge: with h = 96 the size is 80, so they start at
            // w - 296, w - 202 and w - 108, leaving gaps of 14.
            Frames[i] = new Image(this, "BoostersInfoFrame" + i, w - 14 - (3 - i) * (size + 14), 8, size, size) { CornerRadius = 18f, BorderColor = colour, BorderWidth = 2f };
            Icons[i] = new Image(Frames[i], "BoostersInfoIcon" + i, 10, 10, size - 20, size - 20) { Icon = icon, IconColor = colour };
        }
    }

    public void Update_UI()
    {
        var lobby = binder.UIManager.LobbyUI;
        // Until the lobby is initialized its selection is not read, and the row keeps the look it
        // already has.
        if (!lobby.IsInitialized) return;
        for (int i = 0; i < 3; i++)
        {
            bool on = lobby.IsBoosterSelected[i];
            Frames[i].Color = on ? FrameColors[0] : FrameColors[1];
            Icons[i].Alpha = 1f;
            Icons[i].IconColor = on ? BoosterButton.Looks[i].Colour : OffIcon;
        }
    }

    protected override void OnShow()
    {
        base.OnShow();
        Update_UI();
    }
}
