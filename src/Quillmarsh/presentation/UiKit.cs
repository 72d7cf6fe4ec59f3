/*
 * Holds the shared look of the interface: colours in Palette, timings and scales in Motion, and
 * builders in UiKit that apply them. The builders create widgets under the parent they are given,
 * with coordinates relative to it, and return them for the caller to adjust. Button and
 * DiamondPill build their text through Label, so a change there reaches them too. Text follows the
 * language only if both a key and a LanguageManager are passed; otherwise the caller sets it.
 */
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The palette and the motion timings, in one place so one change restyles the game.</summary>
public static class Palette
{
    public static readonly Rgba Background = Rgba.Hex("#1B2333");
    public static readonly Rgba BackgroundLow = Rgba.Hex("#273248");
    public static readonly Rgba Panel = Rgba.Hex("#2A3447");
    public static readonly Rgba PanelBorder = Rgba.Hex("#3D4A63");
    public static readonly Rgba PanelDark = Rgba.Hex("#222B3B");
    public static readonly Rgba Veil = new(0.05f, 0.07f, 0.11f, 0.72f);
    public static readonly Rgba Gold = Rgba.Hex("#FFC93C");
    public static readonly Rgba Dice = Rgba.Hex("#2EC4B6");
    public static readonly Rgba Arcana = Rgba.Hex("#9B5DE5");
    public static readonly Rgba Diamond = Rgba.Hex("#4CC9F0");
    public static readonly Rgba Crown = Rgba.Hex("#F4A261");
    public static readonly Rgba Danger = Rgba.Hex("#E63946");
    public static readonly Rgba Success = Rgba.Hex("#57CC99");
    public static readonly Rgba Text = Rgba.Hex("#F1F4F9");
    public static readonly Rgba TextDim = Rgba.Hex("#9AA5B1");
    public static readonly Rgba Neutral = Rgba.Hex("#4A5872");

    /// <summary>
    /// Eleven entries, so valid indexes are 0 to 10. Entries 0 to 4 and 6 repeat TextDim, Success,
    /// Diamond, Arcana, Gold and Danger as their own literals, so recolouring one of those does not
    /// recolour its grade.
    /// </summary>
    public static readonly Rgba[] Grades =
    {
        Rgba.Hex("#9AA5B1"), Rgba.Hex("#57CC99"), Rgba.Hex("#4CC9F0"), Rgba.Hex("#9B5DE5"), Rgba.Hex("#FFC93C"),
        Rgba.Hex("#FF8C42"), Rgba.Hex("#E63946"), Rgba.Hex("#FF5DA2"), Rgba.Hex("#00E5FF"), Rgba.Hex("#FFFFFF"),
        Rgba.Hex("#FFF3C4"),
    };
}

public static class Motion
{
    public const float PopupIn = 0.2f;
    public const float PopupFromScale = 0.9f;
    public const float ButtonPressScale = 0.95f;
    public const float TransitionFade = 0.35f;
    public const float NumberPulse = 0.18f;
}

/// <summary>Small builders for the interface: panels, buttons and labels in the house style.</summary>
public static class UiKit
{
    public static Image Panel(Widget parent, string name, float x, float y, float w, float h, Rgba? colour = null)
    {
        // The colour is nullable because a static readonly value cannot be a default argument;
        // null becomes Palette.Panel here.
        return new Image(parent, name, x, y, w, h)
        {
            Color = colour ?? Palette.Panel,
            CornerRadius = 28f,
            BorderColor = Palette.PanelBorder,
            BorderWidth = 2f,
            Shadow = 10f,
            RaycastTarget = true, // panels swallow presses so nothing behind them reacts
        };
    }

    public static Image Veil(Widget parent, string name)
    {
        return new Image(parent, name, 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Palette.Veil, RaycastTarget = true };
    }

    public static Label Label(Widget parent, string name, float x, float y, float w, float h, float size = 32f, string? key = null, LanguageManager? language = null)
    {
        var l = new Label(parent, name, x, y, w, h) { FontSize = size, Color = Palette.Text };
        // Without both a key and a language no updater is attached, and the caller must set the
        // text itself.
        if (key != null && language != null) _ = new TextUpdator(language, l, key);
        return l;
    }

    /// <summary>A dark 500 x 120 pill with a diamond and a big diamond-coloured amount: the reward of a route.</summary>
    public static Label DiamondPill(Widget parent, string boxName, string labelName, float x, float y, float size)
    {
        // The corner radius of 60 is half the height, which makes the ends round. The inner label
        // is returned, not the box, so the caller can write the amount.
        var box = new Image(parent, boxName, x, y, 500, 120) { Color = Palette.PanelDark, CornerRadius = 60f };
        _ = new Image(box, "DiamondIcon", 40, 20, 80, 80) { Icon = "diamond", IconColor = Palette.Diamond };
        var amount = Label(box, labelName, 130, 0, 330, 120, size);
        amount.Bold = true;
        amount.Color = Palette.Diamond;
        return amount;
    }

    public static Button Button(Widget parent, string name, float x, float y, float w, float h, Rgba colour, string? key = null, LanguageManager? language = null, float textSize = 36f)
    {
        var b = new Button(parent, name, x, y, w, h) { Color = colour, Shadow = 6f };
        // The label spans the whole button, so its text is laid out over the full face; callers
        // that add an icon or caption move it or leave it empty.
        b.Label = Label(b, name + "_Label", 0, 0, w, h, textSize, key, language);
        b.Label.Bold = true;
        b.Label.Outline = true;
        return b;
    }
}
