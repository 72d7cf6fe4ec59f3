/*
 * Builds three overlays of the battle screen whose contents come from the managers reached through
 * the binder. The on-fire banner is started by Fire and then counts its own time in Update. The
 * sacrifice panel reads the hand and the sacrifice counts again on each Update, and passes presses
 * on to the unit and survivor managers. The feature popup instead fills its two lists once per
 * Open. The banner and the sacrifice panel hide themselves at the end of their constructors, so
 * neither shows until Fire or Open is called.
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
    /// <summary>
    /// Game seconds since the last Fire, which is the one place that sets it back to zero.
    /// </summary>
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

    /// <summary>
    /// Starts the banner, or restarts it if it is already up: the time and the bar go back to the
    /// beginning and the text is made from the upgrade's present value.
    /// </summary>
    public void Fire()
    {
        // The upgrade value is a fraction, so 0.25 becomes 25 and prints as "25"; the F0 format
        // rounds to a whole number.
        float percent = binder.UpgradeManager.Get_CurValue(UpgradeType.OnFire) * 100f;
        DamageText.Text = string.Format(CultureInfo.InvariantCulture, binder.LanguageManager.Get_ByKey("OnFireBuff_Damage"), percent.ToString("F0", CultureInfo.InvariantCulture));
        elapsed = 0f;
        TimeBar.Fill = 1f;
        Show();
    }

    public void Close() => Hide();

    public void Update()
    {
        elapsed += World.Clock.DeltaTime;
        // With ten seconds of burning, 2.5 elapsed leaves the bar at 0.75. Past the end the clamp
        // holds it at 0, and the banner stays up until Close is called, because running out does
        // not hide it here.
        TimeBar.Fill = Math.Clamp(1f - elapsed / Economy.UnitManager.OnFireSeconds, 0f, 1f);
    }
}

/// <summary>
/// The survivor sacrifice panel over the bottom panel: four buttons that each give up a hand card of one
/// grade (L, RRR, RR, R) for a lasting bonus of the run, with the count of each and the total effect.
/// </summary>
public sealed class SacrificePanel : Widget, IUpdatable
{
    /// <summary>
    /// The position in this array is the index used throughout the panel: for the info keys, the
    /// grade names, the buttons, the totals, the survivor manager's counts and OnSacrificed.
    /// Reordering one means reordering them all.
    /// </summary>
    public static readonly UnitGrade[] Grades = { UnitGrade.L, UnitGrade.RRR, UnitGrade.RR, UnitGrade.R };
    private static readonly string[] InfoKeys = { "SacrificePanel_L_Info", "SacrificePanel_RRR_Info", "SacrificePanel_RR_Info", "SacrificePanel_R_Info" };
    private static readonly string[] GradeNames = { "L", "RRR", "RR", "R" };

    private readonly Binder binder;
    public readonly Button[] SacrificeButtons = new Button[4];
    public readonly Label[] TotalSacrificedText = new Label[4];
    public readonly Label TotalEffectSummaryText;
    /// <summary>
    /// The counts the labels last drew. A real count is never negative, so -1 marks a label as not
    /// drawn yet.
    /// </summary>
    private readonly int[] shownCounts = { -1, -1, -1, -1 };

    public SacrificePanel(Binder binder, Widget parent) : base(parent, "SacrificePanel", 20, 1690, 1040, 220)
    {
        this.binder = binder;
        var lang = binder.LanguageManager;
        _ = UiKit.Panel(this, "SacrificePanel_Background", 0, 0, 1040, 220);
        for (int i = 0; i < 4; i++)
        {
            // Each click handler needs its own copy: a for loop's variable is shared by the
            // lambdas, so capturing i would make all four buttons pass 4 and throw.
            int index = i;
            var colour = Palette.Grades[(int)Grades[i]];
            var b = new Button(this, "SacrificeButton" + i, 14 + i * 186, 14, 176, 192) { Color = Palette.PanelDark, BorderColor = colour, BorderWidth = 4f, Shadow = 6f };
            var grade = UiKit.Label(b, b.Name + "_Grade", 0, 6, 176, 50, 40f);
            grade.Text = GradeNames[i];
            grade.Bold = true;
            grade.Outline = true;
            grade.Color = colour;
            var info = UiKit.Label(b, b.Name + "_Info", 6, 56, 164, 70, 24f, InfoKeys[i], lang);
            info.Wrap = true;
            TotalSacrificedText[i] = UiKit.Label(b, b.Name + "_Total", 0, 124, 176, 64, 26f);
            b.Clicked += () => OnClick_SacrificeButton(index);
            SacrificeButtons[i] = b;
        }
        var title = UiKit.Label(this, "SacrificePanel_SummaryTitle", 770, 10, 256, 44, 28f, "SacrificePanel_Summary", lang);
        title.Bold = true;
        title.Color = Palette.Gold;
        TotalEffectSummaryText = UiKit.Label(this, "TotalEffectSummaryText", 770, 54, 256, 156, 24f);
        TotalEffectSummaryText.Wrap = true;
        TotalEffectSummaryText.Align = TextAlign.Left;
        // A hidden panel skips the redraw because Open forces one anyway, which picks up the new
        // language.
        lang.LanguageChanged += () => { if (ActiveSelf) Refresh(force: true); };
        SetActive(false);
    }

    public void Open()
    {
        Refresh(force: true);
        Show();
    }

    public void Close() => Hide();

    /// <summary>
    /// Gives up one card of the button's grade if the hand has one, then records it with the
    /// survivor manager; without such a card only the denied sound plays. The forced refresh comes
    /// last so that it reads the hand and the counts after both changes.
    /// </summary>
    public void OnClick_SacrificeButton(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends
        // of the range.
        if ((uint)index > 3) throw new ArgumentOutOfRangeException(nameof(index), index, "a sacrifice button is 0-3");
        var um = binder.UnitManager;
        if (um.Has_TargetGradeUnitInUnitcardPanel(Grades[index]))
        {
            um.SacrificeTargetGradeUnitInUnitcardPanel(Grades[index]);
            binder.SoundManager.PlaySFX(SFXType.Unit_Promoted);
            binder.SurvivorManager.OnSacrificed(index);
        }
        else binder.SoundManager.PlaySFX(SFXType.UI_Denied);
        Refresh(force: true);
    }

    // the hand changes under the panel (cards bought, dragged away), so the buttons follow it
    public void Update() => Refresh(force: false);

    /// <summary>
    /// Brings the buttons and texts in line with the hand and the counts. Without force, strings
    /// are made only for counts that moved, which keeps the call from every Update cheap; force
    /// redraws everything, as a language change needs, since the counts stay equal then.
    /// </summary>
    private void Refresh(bool force)
    {
        var um = binder.UnitManager;
        var counts = binder.SurvivorManager.SacrificedCounts;
        bool changed = force;
        for (int i = 0; i < 4; i++)
        {
            bool usable = um.Has_TargetGradeUnitInUnitcardPanel(Grades[i]);
            // Set before the count check below, because the hand can change while the counts stand
            // still. The button is only dimmed, not disabled, so a press still reaches the denied
            // sound.
            SacrificeButtons[i].Alpha = usable ? 1f : 0.45f;
            if (counts[i] == shownCounts[i] && !force) continue;
            shownCounts[i] = counts[i];
            changed = true;
            TotalSacrificedText[i].Text = string.Format(CultureInfo.InvariantCulture, binder.LanguageManager.Get_ByKey("SacrificePanel_Total"), counts[i]);
        }
        // One moved count is enough to rebuild the summary: going from 2 to 3 in a single grade
        // redraws that grade's total and the whole effect text.
        if (!changed) return;
        var sm = binder.SurvivorManager;
        TotalEffectSummaryText.Text = binder.LanguageManager.Get_TotalEffectSummary(
            sm.TripleDamageChance, sm.EquipmentEffectRate[0], sm.EquipmentEffectRate[1], sm.EquipmentEffectRate[2]);
    }
}

/// <summary>The active features of the challenge stage being played, opened from the mode line's info button.</summary>
public sealed class ChallengeFeaturesInfoPopup : PopupPanel
{
    public readonly Label Positive, Negative;
    public readonly Button OkButton;

    public ChallengeFeaturesInfoPopup(Binder binder, Widget parent) : base(binder, parent, "ChallengeFeaturesInfoPopup", 860, 980, "ChallengeFeaturesInfoPopup_Title", PopupScope.Board)
    {
        Positive = UiKit.Label(Card, "PositiveFeatures", 50, 140, 760, 320, 32f);
        Positive.VerticalCentre = false;
        Positive.Wrap = true;
        Positive.Color = Palette.Success;
        Negative = UiKit.Label(Card, "NegativeFeatures", 50, 480, 760, 320, 32f);
        Negative.VerticalCentre = false;
        Negative.Wrap = true;
        Negative.Color = Palette.Danger;
        OkButton = UiKit.Button(Card, "ChallengeFeaturesInfoPopup_Ok", 230, 830, 400, 110, Palette.Success, "Common_Confirm", binder.LanguageManager);
        OkButton.Clicked += () => { Binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        var veilButton = new Button(VeilImage, "ChallengeFeaturesInfoPopup_VeilButton", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Rgba.Clear, PressDepth = 0f };
        // The veil and the escape key both go through the OK button, so each way of closing plays
        // the same sound and ends in the same Close.
        veilButton.Clicked += () => OkButton.Click();
    }

    public override void OnEscape() => OkButton.Click();

    public override void OnKeys(InputState input) => _ = OpenSettingsOnP(input);

    public void Open()
    {
        var c = Binder.ChallengeModeManager;
        var lang = Binder.LanguageManager;
        Positive.Text = List(c.PositiveFeatures, i => lang.Get_ChallengeFeature(true, i));
        Negative.Text = List(c.NegativeFeatures, i => lang.Get_ChallengeFeature(false, i));
        // a stage may roll no feature at all; say so rather than show an empty card
        bool none = Positive.Text.Length == 0 && Negative.Text.Length == 0;
        if (none) Positive.Text = lang.Get_ByKey("ChallengeFeatures_None");
        // The positive label also carries the "none" message, so its colour is set on each Open;
        // otherwise the dim colour would remain when a later stage does have features.
        Positive.Color = none ? Palette.TextDim : Palette.Success;
        Present();
    }

    // index 0 is "none" in both feature lists
    private static string List(bool[] active, Func<int, string> name)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 1; i < active.Length; i++)
        {
            if (!active[i]) continue;
            // The break goes in front of each entry but the first, so flags 1 and 3 give two lines
            // with no blank one at either end, and no flags give the empty string that Open tests
            // for.
            if (sb.Length > 0) sb.Append('\n');
            sb.Append("• ").Append(name(i));
        }
        return sb.ToString();
    }
}
