using Quillmarsh.Economy;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The L-grade button of the category row: it pulses while some kind can be made into an L card and
/// sits under a dark cover otherwise. It always opens the popup, which explains the conditions.
/// </summary>
public sealed class LGradeButton : Button, IUpdatable
{
    private readonly Binder binder;
    public readonly Image BlackCover;
    /// <summary>Whether the "On" animation is playing.</summary>
    public bool IsOn { get; private set; }
    private float clock;

    public LGradeButton(Binder binder, Widget parent, float x, float y, float w, float h) : base(parent, "LGradeButton", x, y, w, h)
    {
        this.binder = binder;
        Color = Palette.Grades[(int)UnitGrade.L].WithAlpha(0.25f);
        BorderColor = Palette.Grades[(int)UnitGrade.L];
        BorderWidth = 3f;
        CornerRadius = 22f;
        Shadow = 6f;
        _ = new Image(this, "LGradeButton_Icon", 12, (h - 44) / 2f, 44, 44) { Icon = "star", IconColor = Palette.Gold };
        Label = UiKit.Label(this, "LGradeButton_Label", 56, 0, w - 64, h, 38f);
        Label.Text = "L";
        Label.Bold = true;
        Label.Outline = true;
        Label.Color = Palette.Grades[(int)UnitGrade.L];
        BlackCover = new Image(this, "LGradeButton_BlackCover", 0, 0, w, h) { Color = Palette.PanelDark.WithAlpha(0.7f), CornerRadius = 22f };
        Clicked += () =>
        {
            binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            binder.UIManager.LGradePopupPanel.Open();
        };
        binder.UnitManager.RRRUnitAcquired += _ => OnAcquiredRRRUnit();
        binder.UnitManager.UnitConsumed += OnConsumedUnit;
        Reset_Button();
    }

    public void OnAcquiredRRRUnit() => Set_On(binder.UnitManager.IsAvailableToProduceLGrade());

    public void OnConsumedUnit() => Set_On(binder.UnitManager.IsAvailableToProduceLGrade());

    public void Reset_Button() => Set_On(false);

    private void Set_On(bool on)
    {
        IsOn = on;
        clock = 0f;
        Scale = 1f;
        BlackCover.SetActive(!on);
    }

    public void Update()
    {
        if (!ActiveInHierarchy) return;
        // RRR cards also come by purchase and leave by conversion or sacrifice, and diamonds come and go:
        // the button follows what is possible now, not only the arrivals and productions that call it
        bool available = binder.UnitManager.IsAvailableToProduceLGrade();
        if (available != IsOn) Set_On(available);
        if (!IsOn) return;
        // a slow breathing pulse: the button asks to be pressed without shouting (still while frozen)
        clock += World.Clock.DeltaTime;
        Scale = 1f + 0.06f * (0.5f - 0.5f * MathF.Cos(clock * MathF.Tau / 1.2f));
    }
}
