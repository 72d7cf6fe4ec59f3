/*
 * Shows the challenge stage's features as five fixed rows, built once in the constructor and
 * refilled from the save record on each Open. The first row is the positive slot and the other
 * four are negative, a split that the icons, the limits and the colours all follow. Closing by
 * veil, escape or Enter is routed through the OK button, so the sound and Close stay in one place.
 */
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The features of the challenge stage being played, opened from the mode line's info button.</summary>
public sealed class ChallengeFeaturesInfoPanel : PopupPanel
{
    public readonly Label[] FeatureTexts = new Label[5];
    public readonly Image[] FeatureMarks = new Image[5];
    public readonly Label NoneText;
    public readonly Button OkButton;

    public ChallengeFeaturesInfoPanel(Binder binder, Widget parent) : base(binder, parent, "ChallengeFeaturesInfoPanel", 860, 760, "ChallengeFeaturesInfoPopup_Title", PopupScope.Board)
    {
        Title.Color = Palette.Crown;
        for (int i = 0; i < 5; i++)
        {
            float y = 140 + i * 82;
            var row = new Image(Card, "FeatureRow" + i, 50, y, 760, 70) { Color = Palette.PanelDark, CornerRadius = 20f };
            FeatureMarks[i] = new Image(row, "FeatureMark" + i, 18, 17, 36, 36) { Icon = i == 0 ? "plus" : "minus" };
            var l = UiKit.Label(row, "FeatureText" + i, 70, 0, 670, 70, 32f);
            l.Align = TextAlign.Left;
            FeatureTexts[i] = l;
        }
        NoneText = UiKit.Label(Card, "ChallengeFeaturesNone", 50, 560, 760, 50, 28f, "ChallengeFeatures_None", binder.LanguageManager);
        NoneText.Color = Palette.TextDim;
        OkButton = UiKit.Button(Card, "ChallengeFeaturesInfoPanel_Ok", 230, 620, 400, 110, Palette.Success, "Common_Confirm", binder.LanguageManager);
        OkButton.Clicked += () => { Binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        var veilButton = new Button(VeilImage, "ChallengeFeaturesInfoPanel_VeilButton", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Rgba.Clear, PressDepth = 0f };
        veilButton.Clicked += () => OkButton.Click();
    }

    public override void OnEscape() => OkButton.Click();

    public override void OnKeys(InputState input)
    {
        // A true result ends the key handling, so the same input cannot also close the panel
        // through Enter.
        if (OpenSettingsOnP(input)) return;
        if (input.WasPressed(Key.Enter)) OkButton.Click();
    }

    /// <summary>The stage's five slots as the record holds them: the positive feature, then the four negative ones.</summary>
    public void Open()
    {
        var lang = Binder.LanguageManager;
        var f = Binder.DataManager.Save.ChallengeMapFeatures;
        bool any = false;
        for (int i = 0; i < 5; i++)
        {
            // The slots sit at indexes 1 to 5 of the record, so it must hold at least six entries.
            int value = f[1 + i];
            bool positive = i == 0;
            // a value no roll gives (a damaged record) reads as none rather than stopping the battle
            int limit = positive ? Binder.ChallengeModeManager.PositiveFeatures.Length : Binder.ChallengeModeManager.NegativeFeatures.Length;
            // The cast makes negative values fail the same test as ones that are too large: with a
            // limit of 5, both -1 and 7 become 0.
            if ((uint)value >= (uint)limit) value = 0;
            any |= value != 0;
            FeatureTexts[i].Text = lang.Get_ChallengeFeature(positive, value);
            // Value 0 means an empty slot; its row stays visible with a dim text and mark instead
            // of being hidden.
            var colour = value == 0 ? Palette.TextDim : positive ? Palette.Success : Palette.Danger;
            FeatureTexts[i].Color = colour;
            FeatureMarks[i].IconColor = colour;
        }
        // Set both ways on each Open, since the panel is reused and the previous stage may have
        // left the note on or off.
        NoneText.SetActive(!any);
        Present();
    }
}
