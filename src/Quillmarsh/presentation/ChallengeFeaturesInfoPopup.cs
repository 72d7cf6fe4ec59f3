/*
 * Shows which positive and negative features are active in the current challenge stage, as two
 * bulleted lists on one card. Open reads both flag arrays from ChallengeModeManager, turns them
 * into text through List and then presents the popup, so the lists are a snapshot taken at that
 * moment. The veil button and Escape are both routed to OkButton's click, whose handler plays the
 * sound and closes.
 */
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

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
        // Set on every Open because the empty notice borrows the Positive label: without this, its
        // dim colour would stay on for a later stage that has features.
        Positive.Color = none ? Palette.TextDim : Palette.Success;
        Present();
    }

    // index 0 is "none" in both feature lists
    private static string List(bool[] active, Func<int, string> name)
    {
        var sb = new System.Text.StringBuilder();
        // Flags { false, false, true, true } give bullets for 2 and 3 with one newline between
        // them. With nothing set from 1 up the result is "", which Open detects by its length.
        for (int i = 1; i < active.Length; i++)
        {
            if (!active[i]) continue;
            if (sb.Length > 0) sb.Append('\n');
            sb.Append("• ").Append(name(i));
        }
        return sb.ToString();
    }
}
