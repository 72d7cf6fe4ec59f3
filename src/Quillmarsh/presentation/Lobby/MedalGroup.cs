/*
 * Draws one route's medal with a dark copy of the same icon laid over it, so the medal looks
 * unearned until that copy is hidden. The constructor builds the layers and leaves the cover on
 * and the light off. The Set_ methods switch the cover with no motion, while PlayAnim lifts it and
 * starts two tweens. Hiding the widget resets the light and the medal's scale, but not the cover.
 */
using System.Collections;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>A route's medal on the map information panel, with its cover and award animation.</summary>
public sealed class MedalGroup : Widget
{
    public readonly Image MedalIcon, Light, BlackCover;
    public readonly Label RewardText;

    public MedalGroup(Widget parent, int route, float x, float y) : base(parent, "MedalGroup" + route, x, y, 300, 300)
    {
        Light = new Image(this, "Light", 50, 0, 200, 200) { Color = new Rgba(1f, 0.85f, 0.4f, 0.35f), IsCircle = true };
        MedalIcon = new Image(this, "MedalIcon", 75, 25, 150, 150) { Icon = "medal", IconColor = LobbyLook.MedalColors[route] };
        BlackCover = new Image(this, "BlackCover", 75, 25, 150, 150) { Icon = "medal", IconColor = new Rgba(0.09f, 0.11f, 0.16f, 0.92f) };
        // The route indexes this string as well as the medal colours, so it must be 0, 1 or 2;
        // route 1 is captioned "B".
        _ = new Label(this, "RouteName", 0, 178, 300, 40) { FontSize = 28f, Color = Palette.TextDim, Bold = true, Text = "ABC"[route].ToString() };
        RewardText = new Label(this, "RewardText", 0, 214, 300, 86) { FontSize = 32f, Color = Palette.Diamond, Bold = true };
        Light.Hide();
    }

    public void Set_BlackCover(bool on) => BlackCover.SetActive(on);
    public void Set_MedalIconColorOn() => BlackCover.Hide();
    public void Set_MedalIconColorOff() => BlackCover.Show();

    /// <summary>The award: the cover lifts, the medal pops and its light glows.</summary>
    public void PlayAnim()
    {
        BlackCover.Hide();
        Light.Show();
        // An earlier run leaves the light at full alpha, so it is put back to 0 for the fade to
        // have a range to cross.
        Light.Alpha = 0f;
        World.Tweens.Fade(Light, 1f, 0.3f);
        MedalIcon.Scale = 1.6f;
        World.Tweens.ScaleWidget(MedalIcon, 1f, 0.5f, Ease.OutBack);
    }

    protected override void OnHide()
    {
        base.OnHide();
        Light.Hide();
        MedalIcon.Scale = 1f;
    }
}
