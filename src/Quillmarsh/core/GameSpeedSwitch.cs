/*
 * Each click asks the time manager for the current speed, sets the next one, then redraws from the
 * time manager, which holds the only copy of the speed. The constructor hooks up the click but
 * draws nothing, so a speed set elsewhere shows only after Refresh.
 */
using System.Diagnostics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh;

/// <summary>The speed button of the battle screen: cycles x1, x2, x3.</summary>
public sealed class GameSpeedSwitch
{
    private readonly Binder binder;
    public readonly Image[] Icons;
    public readonly Label SpeedText;
    public readonly Button Button;

    public GameSpeedSwitch(Binder binder, Button button, Label speedText, Image[] icons)
    {
        if (icons.Length != 3) throw new ArgumentException("one icon per game speed", nameof(icons));
        this.binder = binder;
        Button = button;
        SpeedText = speedText;
        Icons = icons;
        button.Clicked += OnClick;
    }

    /// <summary>Shows the current speed: its text and only its icon.</summary>
    public void Refresh()
    {
        var speed = binder.TimeManager.GameSpeed;
        SpeedText.Text = TimeManager.Get_SpeedText(speed);
        // The speed's numeric value is the icon's index: value 1 leaves only Icons[1] active, and
        // a value outside 0-2 would hide all three.
        for (int i = 0; i < Icons.Length; i++) Icons[i].SetActive(i == (int)speed);
    }

    public void OnClick()
    {
        // While a card offer or a tutorial is up, a click only plays the denied sound and the
        // speed stays.
        if (binder.UIManager.ArcanaCardPanel.IsOpen || binder.TutorialManager.IsTutorialShow)
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        var tm = binder.TimeManager;
        var next = tm.GameSpeed switch
        {
            GameSpeed.Normal => GameSpeed.Fast,
            GameSpeed.Fast => GameSpeed.Fastest,
            _ => GameSpeed.Normal,
        };
        // Must come before Refresh, which reads the speed back.
        tm.Set_GameSpeed(next);
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Refresh();
    }
}
