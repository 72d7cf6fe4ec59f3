/*
 * Lets the player give up hand cards by grade for lasting bonuses and shows what has been given up
 * so far. The arrays here and the survivor manager's SacrificedCounts share one index, 0 for L to
 * 3 for R, which also travels through the click handler to OnSacrificed. Open, a click and a
 * language change force a full refresh. Update runs a light one that follows the hand and rewrites
 * texts when a count has moved.
 */
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The survivor sacrifice panel over the bottom panel: four buttons that each give up a hand card of one
/// grade (L, RRR, RR, R) for a lasting bonus of the run, with the count of each and the total effect.
/// </summary>
public sealed class SacrificePanel : Widget, IUpdatable
{
    /// <summary>
    /// InfoKeys, GradeNames and the button, label and count arrays follow this order. Reordering it
    /// alone would pair a button with another grade's text and bonus.
    /// </summary>
    public static readonly UnitGrade[] Grades = { UnitGrade.L, UnitGrade.RRR, UnitGrade.RR, UnitGrade.R };
    private static readonly string[] InfoKeys = { "SacrificePanel_L_Info", "SacrificePanel_RRR_Info", "SacrificePanel_RR_Info", "SacrificePanel_R_Info" };
    private static readonly string[] GradeNames = { "L", "RRR", "RR", "R" };

    private readonly Binder binder;
    public readonly Button[] SacrificeButtons = new Button[4];
    public readonly Label[] TotalSacrificedText = new Label[4];
    public readonly Label TotalEffectSummaryText;
    /// <summary>
    /// The counts last written to the labels. They start at -1, which no count of cards can equal,
    /// so even an unforced first refresh fills the labels.
    /// </summary>
    private readonly int[] shownCounts = { -1, -1, -1, -1 };

    public SacrificePanel(Binder binder, Widget parent) : base(parent, "SacrificePanel", 20, 1690, 1040, 220)
    {
        this.binder = binder;
        var lang = binder.LanguageManager;
        _ = UiKit.Panel(this, "SacrificePanel_Background", 0, 0, 1040, 220);
        for (int i = 0; i < 4; i++)
        {
            // The click lambda needs its own copy: a for loop has one shared i, which would be 4
            // by the time a button is pressed.
            int index = i;
            var colour = Palette.Grades[(int)Grades[i]];
            // Buttons are 176 wide with a gap of 10, hence the step of 186. The last one starts at
            // 572 and ends at 748, left of the summary at 770.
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
        lang.LanguageChanged += () => { if (ActiveSelf) Refresh(force: true); };
        SetActive(false);
    }

    public void Open()
    {
        Refresh(force: true);
        Show();
    }

    public void Close() => Hide();

    public void OnClick_SacrificeButton(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison refuses both -1
        // and 4.
        if ((uint)index > 3) throw new ArgumentOutOfRangeException(nameof(index), index, "a sacrifice button is 0-3");
        var um = binder.UnitManager;
        // A dimmed button still takes presses, so the hand is checked again here; without a
        // matching card the press just gets the denied sound.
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
    /// Brightness is set on each pass because the hand can change while the counts stand still.
    /// Texts are rebuilt when a count differs or when forced, as after a language change, where the
    /// counts are equal but the words are not.
    /// </summary>
    private void Refresh(bool force)
    {
        var um = binder.UnitManager;
        var counts = binder.SurvivorManager.SacrificedCounts;
        bool changed = force;
        for (int i = 0; i < 4; i++)
        {
            bool usable = um.Has_TargetGradeUnitInUnitcardPanel(Grades[i]);
            SacrificeButtons[i].Alpha = usable ? 1f : 0.45f;
            if (counts[i] == shownCounts[i] && !force) continue;
            shownCounts[i] = counts[i];
            changed = true;
            TotalSacrificedText[i].Text = string.Format(CultureInfo.InvariantCulture, binder.LanguageManager.Get_ByKey("SacrificePanel_Total"), counts[i]);
        }
        if (!changed) return;
        var sm = binder.SurvivorManager;
        TotalEffectSummaryText.Text = binder.LanguageManager.Get_TotalEffectSummary(
            sm.TripleDamageChance, sm.EquipmentEffectRate[0], sm.EquipmentEffectRate[1], sm.EquipmentEffectRate[2]);
    }
}
