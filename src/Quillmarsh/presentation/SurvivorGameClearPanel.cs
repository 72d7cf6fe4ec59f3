/*
 * Shows the end of a survivor run and pays its reward. The constructor builds the card once, and
 * Open fills it for each run from the game manager's current map and wave, so Open has to run
 * before the amounts mean anything. The two reward fields carry state from Open to OnClick_Take:
 * they hold single amounts, and both the take button's text and the payout double them. Taking
 * clears the fields, hides the panel and opens the transition back to the lobby.
 */
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// The result of a survivor run that got past wave 20: the map, the wave survived, the diamonds and enchant
/// stones it pays, the new-record banner when the run beat the map's best, and one take button that pays
/// both twice over.
/// </summary>
public sealed class SurvivorGameClearPanel : PopupPanel
{
    public readonly Label MapName;
    /// <summary>Keeps this battle's recording under a name.</summary>
    public readonly SaveReplayButton SaveReplay;
    public readonly Label SurvivedWave;
    public readonly Label DiaRewardAmountText, ESRewardAmountText;
    public readonly Widget NewRecordGroup;
    public readonly Button TakeButton;
    public readonly Label TakeDiaText, TakeESText;
    /// <summary>
    /// Single, undoubled amounts. Open sets them and OnClick_Take zeroes them; the labels hold text
    /// formatted earlier, so they don't follow later changes to these fields.
    /// </summary>
    public int diamondRewardAmount, enchantStoneRewardAmount;

    public SurvivorGameClearPanel(Binder binder, Widget parent) : base(binder, parent, "SurvivorGameClearPanel", 860, 1060, "HighestWave", PopupScope.Battle)
    {
        var lang = binder.LanguageManager;
        Title.Color = Palette.Gold;
        MapName = UiKit.Label(Card, "MapName", 40, 116, 780, 60, 38f);
        MapName.Color = Palette.TextDim;
        SurvivedWave = UiKit.Label(Card, "SurvivedWave", 40, 180, 780, 220, 44f);
        SurvivedWave.Bold = true;

        NewRecordGroup = new Widget(Card, "NewRecordGroup", 230, 400, 400, 76);
        _ = new Image(NewRecordGroup, "NewRecordRibbon", 0, 0, 400, 76) { Color = Palette.Gold, CornerRadius = 38f, Shadow = 6f };
        var star = new Image(NewRecordGroup, "NewRecordStar", 18, 10, 56, 56) { Icon = "star", IconColor = Palette.Background };
        _ = star;
        var banner = UiKit.Label(NewRecordGroup, "NewRecordText", 70, 0, 320, 76, 34f, "SurvivorClear_NewRecord", lang);
        banner.Bold = true;
        banner.Color = Palette.Background;

        DiaRewardAmountText = RewardPill("DiaReward", 500, "diamond", Palette.Diamond);
        ESRewardAmountText = RewardPill("ESReward", 640, "stone", EquipmentLook.Stone);

        TakeButton = UiKit.Button(Card, "SurvivorTake", 150, 820, 560, 190, Palette.Success);
        TakeButton.CornerRadius = 36f;
        var caption = UiKit.Label(TakeButton, "SurvivorTake_Caption", 0, 6, 560, 60, 34f, "Button_TakeDouble", lang);
        caption.Bold = true;
        caption.Outline = true;
        TakeDiaText = TakeFace("SurvivorTake_Dia", 40, "diamond", Palette.Text);
        TakeESText = TakeFace("SurvivorTake_ES", 300, "stone", Palette.Text);
        TakeButton.Clicked += OnClick_Take;
        // below the card, as on the other result panels
        SaveReplay = new SaveReplayButton(binder, Card, 250, 1084);
    }

    /// <summary>
    /// Builds one reward row and returns only the amount label, because Open changes nothing else
    /// in it. The 500 wide box at x 180 sits centred on the 860 wide card.
    /// </summary>
    private Label RewardPill(string name, float y, string icon, Rgba colour)
    {
        var box = new Image(Card, name + "Box", 180, y, 500, 120) { Color = Palette.PanelDark, CornerRadius = 60f };
        _ = new Image(box, name + "Icon", 40, 20, 80, 80) { Icon = icon, IconColor = colour };
        var amount = UiKit.Label(box, name + "AmountText", 130, 0, 330, 120, 64f);
        amount.Bold = true;
        amount.Color = colour;
        return amount;
    }

    /// <summary>
    /// The amount starts 84 right of the icon's left edge, 4 past the 80 wide icon. With x at 40
    /// the text spans 124 to 284, clear of the second icon at 300.
    /// </summary>
    private Label TakeFace(string name, float x, string icon, Rgba colour)
    {
        _ = new Image(TakeButton, name + "Icon", x, 80, 80, 80) { Icon = icon, IconColor = colour };
        var amount = UiKit.Label(TakeButton, name, x + 84, 66, 160, 110, 50f);
        amount.Bold = true;
        amount.Outline = true;
        amount.Align = TextAlign.Left;
        return amount;
    }

    /// <summary>
    /// Keeps the flag from the latest Open, also after the panel is hidden.
    /// </summary>
    public bool LastIsNewRecord { get; private set; }

    public void Open(bool isNewRecord)
    {
        var gm = Binder.GameManager;
        LastIsNewRecord = isNewRecord;
        Close_BattlePopups();
        int map = gm.CurSurvivorMapIndex, wave = gm.CurWave;
        // The map index counts from zero but the text keys from one, so index 0 reads
        // SurvivorMapButton_Title1. The reward lookups below take the index unshifted.
        MapName.Text = Text($"SurvivorMapButton_Title{map + 1}");
        SurvivedWave.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n<size=74><b>{1}</b></size>", Text("SurvivorClear_WaveInfo"), wave);
        // The last argument picks the currency: true for diamonds, false for enchant stones.
        diamondRewardAmount = DataManager.Get_SurvivorModeReward(map, wave, true);
        enchantStoneRewardAmount = DataManager.Get_SurvivorModeReward(map, wave, false);
        NewRecordGroup.SetActive(isNewRecord);
        var inv = CultureInfo.InvariantCulture;
        // Under this format 1250 reads 1,250 and zero gives empty text.
        DiaRewardAmountText.Text = diamondRewardAmount.ToString("#,###", inv);
        ESRewardAmountText.Text = enchantStoneRewardAmount.ToString("#,###", inv);
        TakeDiaText.Text = (2 * diamondRewardAmount).ToString("#,###", inv);
        TakeESText.Text = (2 * enchantStoneRewardAmount).ToString("#,###", inv);
        Binder.UnitManager.Set_AllUnitsOnTileAnimActive(false);
        Present();
        Binder.SoundManager.PlaySFX(SFXType.Victory);
    }

    public Button DefaultButton => TakeButton;

    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Enter)) TakeButton.Click();
    }

    /// <summary>Pays both rewards twice, once: the lobby then shows what the run earned.</summary>
    private void OnClick_Take()
    {
        // A click that arrives once the panel is hidden pays nothing.
        if (!IsOpen) return;
        // The doubled sums are copied out before the fields are cleared: a field of 120 pays 240.
        int dia = 2 * diamondRewardAmount, es = 2 * enchantStoneRewardAmount;
        diamondRewardAmount = 0;
        enchantStoneRewardAmount = 0;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // Enchant stones go first here, then diamonds; both are ints, so a swap would still
        // compile.
        Binder.UIManager.LobbyUI.Set_EarnedESandDia(es, dia);
        Binder.DataManager.Add_Currency(CurrencyType.Diamond, dia, true);
        Binder.DataManager.Add_Currency(CurrencyType.EnchantStone, es, true);
        Hide();
        Binder.UIManager.BackToLobbyTransition.Open();
    }
}
