/*
 * Fire writes the damage text from the current upgrade value, refills the bar and shows the
 * banner; Update then drains the bar by the world clock. An empty bar does not hide the banner,
 * which stays until Close is called.
 */
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The on-fire banner near the top of the board while the buff burns: the damage it gives, and a bar
/// that runs down the buff's ten seconds of game time.
/// </summary>
public sealed class OnFireBuff : Image, IUpdatable
{
    private readonly Binder binder;
    public readonly Label DamageText;
    public readonly Image TimeBar;
    private float elapsed;

    public OnFireBuff(Binder binder, Widget parent) : base(parent, "OnFireBuff", 790, 340, 270, 150)
    {
        this.binder = binder;
        Color = Rgba.Hex("#FF6A3D").WithAlpha(0.88f);
        BorderColor = Palette.Gold;
        BorderWidth = 3f;
        CornerRadius = 24f;
        Shadow = 10f;
        var flame = new Image(this, "OnFireBuff_Flame", 14, 30, 72, 72) { Icon = "flame", IconColor = Palette.Gold, Color = Rgba.Clear };
        _ = new Blinker(flame, fadeDuration: 0.3f) { MinMaxFadeAmount = new System.Numerics.Vector2(0.55f, 1f) };
        DamageText = UiKit.Label(this, "OnFireBuff_DamageText", 86, 8, 172, 112, 34f);
        DamageText.Bold = true;
        DamageText.Outline = true;
        TimeBar = new Image(this, "OnFireBuff_TimeBar", 18, 124, 234, 12) { Color = Palette.Gold, CornerRadius = 6f, FillBackground = Palette.PanelDark.WithAlpha(0.6f) };
        SetActive(false);
    }

    public void Fire()
    {
        // The upgrade value is a fraction: 0.25 becomes 25, which the translated text receives as
        // a whole number.
        float percent = binder.UpgradeManager.Get_CurValue(UpgradeType.OnFire) * 100f;
        DamageText.Text = string.Format(CultureInfo.InvariantCulture, binder.LanguageManager.Get_ByKey("OnFireBuff_Damage"), percent.ToString("F0", CultureInfo.InvariantCulture));
        // Firing again while the banner is up starts the countdown over with a full bar.
        elapsed = 0f;
        TimeBar.Fill = 1f;
        Show();
    }

    public void Close() => Hide();

    public void Update()
    {
        elapsed += World.Clock.DeltaTime;
        // Four seconds into a ten-second buff leaves 0.6; past the end the clamp holds the bar at
        // 0 while elapsed keeps growing.
        TimeBar.Fill = Math.Clamp(1f - elapsed / Economy.UnitManager.OnFireSeconds, 0f, 1f);
    }
}
