/*
 * Shows the five feature slots of the challenge stage to play and sells two changes to them for
 * diamonds. Open and both click handlers go through Update_Panel, which has ChallengeModeManager
 * fill in missing features and then redraws from the save's ChallengeMapFeatures, so the panel
 * keeps no copy of them. A paid change runs in a fixed order: purchase, sound, change, redraw,
 * save.
 */
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// The features of the stage to play, under the three stage buttons: the positive one and the four negative
/// slots, with a reroll of them all and the removal of one at random, both for diamonds. Refreshing it is
/// what rolls the features of a stage that has none yet.
/// </summary>
public sealed class ChallengeMapInfoPanel : Image
{
    private readonly Binder binder;
    public readonly Label Title;
    public readonly Label[] FeatureTexts = new Label[5];
    public readonly Image[] FeatureMarks = new Image[5];
    public readonly Button ReRollButton, RemoveButton;

    public ChallengeMapInfoPanel(Binder binder, Widget parent) : base(parent, "ChallengeMapInfoPanel", 40, 256, 1000, 384)
    {
        this.binder = binder;
        var lang = binder.LanguageManager;
        Color = Palette.Panel;
        CornerRadius = 28f;
        BorderColor = Palette.PanelBorder;
        BorderWidth = 2f;
        Shadow = 10f;
        RaycastTarget = true;
        Title = UiKit.Label(this, "ChallengeFeaturesTitle", 40, 18, 620, 60, 38f, "ChallengeFeaturesInfoPopup_Title", lang);
        Title.Bold = true;
        Title.Align = TextAlign.Left;
        Title.Color = Palette.Crown;
        for (int i = 0; i < 5; i++)
        {
            // Rows are 56 apart: y runs 88, 144, 200, 256, 312, so the fifth ends at 368, inside
            // the panel's height of 384. A sixth would not fit.
            float y = 88 + i * 56;
            FeatureMarks[i] = new Image(this, "FeatureMark" + i, 40, y + 10, 36, 36) { Icon = i == 0 ? "plus" : "minus" };
            var l = UiKit.Label(this, "FeatureText" + i, 90, y, 570, 56, 32f);
            l.Align = TextAlign.Left;
            FeatureTexts[i] = l;
        }
        ReRollButton = PriceButton("ChallengeReRoll", 36, "ChallengeFeature_Reroll", Palette.Arcana, Modes.ChallengeModeManager.RerollPrice);
        RemoveButton = PriceButton("ChallengeRemove", 204, "ChallengeFeature_Remove", Palette.Danger, Modes.ChallengeModeManager.RemovePrice);
        ReRollButton.Clicked += OnClick_ReRollButton;
        RemoveButton.Clicked += OnClick_RemoveButton;
        // A hidden panel ignores the language change, since refreshing can also roll features;
        // Open redraws the texts before it is next seen.
        lang.LanguageChanged += () => { if (ActiveInHierarchy) Update_Panel(); };
    }

    /// <summary>
    /// Builds a button with its caption on top and a diamond beside the price below. The price is
    /// written once here, as a plain number that needs no refresh when the language changes.
    /// </summary>
    private Button PriceButton(string name, float y, string key, Rgba colour, int price)
    {
        var b = UiKit.Button(this, name, 690, y, 280, 144, colour);
        var face = UiKit.Label(b, name + "_Caption", 0, 10, 280, 60, 34f, key, binder.LanguageManager);
        face.Bold = true;
        face.Outline = true;
        _ = new Image(b, name + "_Diamond", 70, 76, 50, 50) { Icon = "diamond", IconColor = Palette.Text };
        var amount = UiKit.Label(b, name + "_Price", 126, 70, 120, 62, 40f);
        amount.Bold = true;
        amount.Outline = true;
        amount.Align = TextAlign.Left;
        amount.Text = price.ToString(CultureInfo.InvariantCulture);
        return b;
    }

    /// <summary>
    /// Refreshed before it is shown, so the slots of an earlier stage don't appear first.
    /// </summary>
    public void Open()
    {
        Update_Panel();
        Show();
    }

    public void Close() => Hide();

    /// <summary>Rolls the stage's features if it has none yet, then shows the five slots.</summary>
    public void Update_Panel()
    {
        var c = binder.ChallengeModeManager;
        c.Set_RandomChallengeMapFeatures();
        var lang = binder.LanguageManager;
        var f = binder.DataManager.Save.ChallengeMapFeatures;
        for (int i = 0; i < 5; i++)
        {
            // The slots start at element 1 of the saved array: row 0 reads f[1], the positive
            // feature, and rows 1 to 4 read f[2] to f[5], the negative ones. A value of 0 is drawn
            // dim whichever kind the slot is.
            int value = f[1 + i];
            bool positive = i == 0;
            FeatureTexts[i].Text = lang.Get_ChallengeFeature(positive, value);
            var colour = value == 0 ? Palette.TextDim : positive ? Palette.Success : Palette.Danger;
            FeatureTexts[i].Color = colour;
            FeatureMarks[i].IconColor = colour;
        }
        // the removal has nothing to take on a stage without features
        RemoveButton.Color = c.HasRemovableOption() ? Palette.Danger : Palette.Neutral;
    }

    public void OnClick_ReRollButton()
    {
        var dm = binder.DataManager;
        // Purchase comes first and its result decides: when it returns false, nothing is rolled,
        // played or saved.
        if (!dm.Purchase(CurrencyType.Diamond, Modes.ChallengeModeManager.RerollPrice)) return;
        binder.SoundManager.PlaySFX(SFXType.UI_Purchase);
        binder.ChallengeModeManager.Roll();
        Update_Panel();
        dm.SaveRecord("ChallengeMapInfoPanel/OnClick_ReRollButton()");
    }

    public void OnClick_RemoveButton()
    {
        var c = binder.ChallengeModeManager;
        var dm = binder.DataManager;
        // The order of the two tests matters: with nothing to remove, the first one ends the
        // method before Purchase can take any diamonds. The test is needed here because
        // Update_Panel only greys the button's colour and leaves it pressable.
        if (!c.HasRemovableOption() || !dm.Purchase(CurrencyType.Diamond, Modes.ChallengeModeManager.RemovePrice)) return;
        binder.SoundManager.PlaySFX(SFXType.UI_Purchase);
        c.RemoveRandomOption();
        c.Update_Features();
        Update_Panel();
        // Saved last, so that the record holds the features as they stand after the removal.
        dm.SaveRecord("ChallengeMapInfoPanel/OnClick_RemoveButton()");
    }
}
