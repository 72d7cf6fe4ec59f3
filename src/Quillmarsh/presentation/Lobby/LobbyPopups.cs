/*
 * Defines the lobby's explanation, reward and congratulation popups, plus a label that prints the
 * assembly version. Each popup builds its widgets in the constructor and is shown by an opening
 * method that ends in Present. Closing often carries the real work: the earned-item popup
 * refreshes the currency display and shop buttons, the clear panel stores a seen mark in
 * preferences, and the gift popup grants and saves a gift not yet taken. Any new way of dismissing
 * one of these must go through the same Close or button handler, or that work is lost.
 */
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The information popup: one page of explanations per caller. Short alerts (the booster page and the three
/// mode alerts) get a card half as tall as the first opening's.
/// </summary>
public sealed class InfoPopupPanel : PopupPanel
{
    /// <summary>
    /// Sizes Groups and bounds the constructor's walk over GroupKeys, so it has to equal the number
    /// of rows there.
    /// </summary>
    public const int GroupCount = 11;

    /// <summary>The text of each page, by caller: booster, deck, sacrifice, challenge entry, map modes, equipment, draw, enchant, three alerts.</summary>
    public static readonly string[][] GroupKeys =
    {
        new[] { "ShopItemDescription_GoldBooster5", "ShopItemDescription_DiceBooster5", "ShopItemDescription_ArcanaBooster5" },
        new[] { "InfoPopup_UnitDeckDescription" },
        new[] { "SacrificeUnitInfo_Description" },
        new[] { "ChallengeModeEnterFailed" },
        new[] { "MapModeInfo" },
        new[] { "InfoPopup_UnitEquipmentsDescription" },
        new[] { "InfoPopup_DrawDescription" },
        new[] { "InfoPopup_EnchantDescription" },
        new[] { "ChallengeModeAlert" },
        new[] { "SurvivorModeAlert" },
        new[] { "ChallengeUpgradeAlert" },
    };

    public readonly Widget[] Groups = new Widget[GroupCount];
    public readonly Button ConfirmButton;
    /// <summary>
    /// Full card height, read on the first Open; -1 marks it as unread. Open changes Card.Height
    /// itself, so without this copy each short page would halve a card that may already be halved.
    /// </summary>
    private float baseHeight = -1f;
    public int CurrentCaller { get; private set; } = -1;

    public InfoPopupPanel(Binder binder, Widget parent) : base(binder, parent, "InfoPopupPanel", 940, 1500, "InfoPopup_Title", PopupScope.Lobby)
    {
        var lang = binder.LanguageManager;
        for (int i = 0; i < GroupCount; i++)
        {
            var g = new Widget(Card, "InfoGroup" + i, 50, 130, 840, 0);
            var keys = GroupKeys[i];
            for (int k = 0; k < keys.Length; k++)
            {
                var l = UiKit.Label(g, $"InfoGroup{i}_Text{k}", 0, 0, 840, 0, 32f, keys[k], lang);
                l.Wrap = true;
                // Single-message pages are centred both ways. Page 0 also gets the short card but
                // stays left-aligned, as it stacks three descriptions.
                l.Align = i is 3 or 8 or 9 or 10 ? TextAlign.Center : TextAlign.Left;
                l.VerticalCentre = i is 3 or 8 or 9 or 10;
            }
            Groups[i] = g;
        }
        ConfirmButton = UiKit.Button(Card, "InfoPopupConfirm", 270, 0, 400, 110, Palette.Success, "Common_Confirm", lang);
        ConfirmButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        VeilImage.RaycastTarget = true;
    }

    public void Open(int infoCaller)
    {
        // The uint cast folds both bounds into one test: -1 becomes 4294967295 and is refused just
        // as 11 is.
        if ((uint)infoCaller >= GroupCount) throw new ArgumentOutOfRangeException(nameof(infoCaller), infoCaller, "an information page is 0-10");
        if (baseHeight < 0f) baseHeight = Card.Height;
        CurrentCaller = infoCaller;
        bool half = infoCaller is 0 or 8 or 9 or 10;
        Card.Height = baseHeight * (half ? 0.5f : 1f);
        // Recentres the card after the height change; a card of 750 has its top edge 375 lower
        // than one of 1500.
        Card.Y = (Canvas.ReferenceHeight - Card.Height) / 2f;
        float bodyHeight = Card.Height - 130f - 170f;
        for (int i = 0; i < GroupCount; i++)
        {
            bool on = i == infoCaller;
            Groups[i].SetActive(on);
            if (!on) continue;
            Groups[i].Height = bodyHeight;
            int n = Groups[i].ChildCount;
            float each = bodyHeight / n;
            for (int k = 0; k < n; k++)
            {
                var l = (Label)Groups[i].GetChild(k);
                l.Y = k * each;
                l.Height = each;
                // the long pages shrink a little so both languages fit the card
                l.FontSize = i == 4 ? 26f : 32f;
            }
        }
        // Follows the card's bottom edge. The body ends 170 above that edge, 20 clear of the
        // button, and the button's height of 110 leaves 40 below it at either card size.
        ConfirmButton.Y = Card.Height - 150f;
        Present();
    }
}

/// <summary>The "you got something" popup: one currency, the enchant-stone and diamond pair, or a shop item.</summary>
public sealed class EarnedItemAlarmPopup : PopupPanel
{
    public readonly Label NameText, AmountText, PairStoneText, PairDiamondText;
    public readonly Image Picture, PairGroup;
    public readonly Button ConfirmButton;

    /// <summary>
    /// No title key is passed, because each opening method sets the title itself to the acquired or
    /// the purchased wording.
    /// </summary>
    public EarnedItemAlarmPopup(Binder binder, Widget parent) : base(binder, parent, "EarnedItemAlarmPopup", 760, 720, null, PopupScope.Lobby)
    {
        Title.Color = Palette.Gold;
        Picture = new Image(Card, "EarnedPicture", 290, 150, 180, 180);
        NameText = UiKit.Label(Card, "EarnedName", 40, 350, 680, 70, 40f);
        AmountText = UiKit.Label(Card, "EarnedAmount", 40, 420, 680, 100, 64f);
        AmountText.Bold = true;
        PairGroup = new Image(Card, "EarnedPair", 60, 150, 640, 360) { Color = Palette.PanelDark, CornerRadius = 24f };
        _ = new Image(PairGroup, "PairStoneIcon", 70, 40, 180, 180) { Icon = "diamond", IconColor = LobbyLook.EnchantStone };
        _ = new Image(PairGroup, "PairDiamondIcon", 390, 40, 180, 180) { Icon = "diamond", IconColor = Palette.Diamond };
        PairStoneText = UiKit.Label(PairGroup, "PairStoneAmount", 10, 240, 300, 90, 52f);
        PairStoneText.Color = LobbyLook.EnchantStone;
        PairDiamondText = UiKit.Label(PairGroup, "PairDiamondAmount", 330, 240, 300, 90, 52f);
        PairDiamondText.Color = Palette.Diamond;
        ConfirmButton = UiKit.Button(Card, "EarnedConfirm", 180, 570, 400, 110, Palette.Success, "Common_Confirm", binder.LanguageManager);
        ConfirmButton.Clicked += OnClick_ConfirmButton;
    }

    /// <summary>
    /// Uses invariant digit grouping, so 1234 becomes +1,234 in either language.
    /// </summary>
    private static string Amount(int n) => "+" + n.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Common path of the three one-currency openings. It shows and hides each part explicitly
    /// because the popup is reused and the pair layout may have been up last.
    /// </summary>
    private void Single(string nameKey, int n, Rgba colour)
    {
        Title.Text = Text("EarnedItemAlarm_Acquired");
        PairGroup.Hide();
        Picture.Show();
        // The colour doubles as the selector: the crown tint gets the crown icon, while diamonds
        // and enchant stones share one icon and differ by tint.
        Picture.Icon = colour == Palette.Crown ? "crown" : "diamond";
        Picture.IconColor = colour;
        NameText.Show();
        NameText.Text = Text(nameKey);
        AmountText.Show();
        AmountText.Text = Amount(n);
        AmountText.Color = colour;
        Present();
    }

    public void OpenForDia(int n) => Single("Common_Diamond", n, Palette.Diamond);
    public void OpenForCrown(int n) => Single("Common_Crown", n, Palette.Crown);
    public void OpenForEnchantStone(int n) => Single("Common_EnchantStone", n, LobbyLook.EnchantStone);

    public void OpenForEnchantStoneAndDia(int es, int dia)
    {
        Title.Text = Text("EarnedItemAlarm_Acquired");
        Picture.Hide();
        AmountText.Hide();
        NameText.Show();
        // The pair carries its own two amounts, so the name line is emptied to keep text from an
        // earlier opening from lingering.
        NameText.Text = "";
        PairGroup.Show();
        PairStoneText.Text = Amount(es);
        PairDiamondText.Text = Amount(dia);
        Present();
    }

    /// <summary>A shop item bought: its name and amount, and its picture.</summary>
    public void Open(ShopItems item)
    {
        Title.Text = Text("EarnedItemAlarm_PurchaseSuccessful");
        PairGroup.Hide();
        var look = Services.ShopManager.Get_Image(item);
        bool booster = Services.ShopManager.IsBooster(item);
        Picture.Show();
        Picture.Icon = look.Icon;
        // A booster's picture keeps its own colour, while any other item borrows the tint of entry
        // 5 in ShopItemImages. The amount below uses the item's own colour in both cases.
        Picture.IconColor = booster ? look.Color : Services.ShopManager.ShopItemImages[5].Color;
        NameText.Show();
        NameText.Text = Text(Services.ShopManager.Get_NameKey(item));
        AmountText.Show();
        AmountText.Text = "x" + Services.ShopManager.Get_ShopItemAmount(item).ToString("#,###", CultureInfo.InvariantCulture);
        AmountText.Color = look.Color;
        Present();
    }

    public void OnClick_ConfirmButton()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Binder.UIManager.LobbyUI.Update_CurrencyInfo();
        Binder.ShopManager.Update_ShopItemButtons();
        // Must be Hide and not Close: Close is overridden to call this method, so the two would
        // call each other without end.
        Hide();
    }

    // Esc is the confirm button: the counts behind the popup must catch up either way
    public override void Close() => OnClick_ConfirmButton();
}

/// <summary>The one-time congratulation once all twelve normal maps carry a gold medal.</summary>
public sealed class NormalModeClearPanel : PopupPanel
{
    /// <summary>
    /// Preference key under which Close stores 1. Open does not consult it, so whatever decides to
    /// show the panel has to check it first. Changing the text would orphan marks already stored.
    /// </summary>
    public const string WatchedKey = "HasWatchedNormalModeClearPanel";
    public readonly Button ConfirmButton;

    public NormalModeClearPanel(Binder binder, Widget parent) : base(binder, parent, "NormalModeClearPanel", 880, 900, "NormalModeClear_Title", PopupScope.Lobby)
    {
        Title.Color = Palette.Gold;
        // The medals start at 190, 370 and 550 and are 140 wide, so the row ends at 690 and leaves
        // 190 on both sides of the 880 card.
        for (int i = 0; i < 3; i++)
            _ = new Image(Card, "ClearMedal" + i, 190 + i * 180, 150, 140, 140) { Icon = "medal", IconColor = LobbyLook.MedalColors[2] };
        var body = UiKit.Label(Card, "NormalModeClearBody", 50, 320, 780, 400, 34f, "NormalModeClear_Description", binder.LanguageManager);
        body.Wrap = true;
        ConfirmButton = UiKit.Button(Card, "NormalModeClearConfirm", 240, 750, 400, 110, Palette.Success, "Common_Confirm", binder.LanguageManager);
        ConfirmButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
    }

    public void Open() => Present();

    /// <summary>Hiding it is what marks it seen, however it was closed.</summary>
    public override void Close()
    {
        Hide();
        // The mark lives in preferences and not in the save record, so it does not travel with
        // that record. Save follows SetInt directly, without waiting for some later write.
        var prefs = Binder.World.Preferences;
        prefs.SetInt(WatchedKey, 1);
        prefs.Save();
    }
}

/// <summary>The one-time booster gift: three of each booster, once per record.</summary>
public sealed class BoosterGiveAwayPopupPanel : PopupPanel
{
    public readonly Button TakeButton;

    public BoosterGiveAwayPopupPanel(Binder binder, Widget parent) : base(binder, parent, "BoosterGiveAwayPopupPanel", 820, 760, "BoosterGiveAway_Title", PopupScope.Lobby)
    {
        Title.Color = Palette.Gold;
        Rgba[] tints = { Palette.Gold, Palette.Dice, Palette.Arcana };
        string[] icons = { "coin", "dice", "star" };
        // The tints and icons are paired by index. The x3 below is fixed text, while Add_Boosters
        // does the granting, so a change to the gift's size has to be made in both places.
        for (int i = 0; i < 3; i++)
        {
            var chip = new Image(Card, "GiftBooster" + i, 110 + i * 210, 150, 180, 180) { Color = Palette.PanelDark, CornerRadius = 30f };
            _ = new Image(chip, "Icon", 35, 25, 110, 110) { Icon = icons[i], IconColor = tints[i] };
            var n = UiKit.Label(chip, "Count", 0, 130, 180, 50, 34f);
            n.Text = "x3";
            n.Bold = true;
        }
        var body = UiKit.Label(Card, "GiftBody", 50, 350, 720, 220, 34f, "BoosterGiveAway_Description", binder.LanguageManager);
        body.Wrap = true;
        TakeButton = UiKit.Button(Card, "GiftTake", 210, 610, 400, 110, Palette.Success, "Common_Take", binder.LanguageManager);
        TakeButton.Clicked += OnClick_TakeButton;
    }

    /// <summary>
    /// Does not check whether the gift was already taken; that is left to the caller, as
    /// PostPopupPanel does with Get_GiftState.
    /// </summary>
    public void Open() => Present();

    // the gift has one answer; Esc gives it too rather than throwing the gift away until the next Easy clear
    public override void Close()
    {
        // Once the gift is taken, OnClick_TakeButton returns before reaching its Hide, so this
        // branch has to hide the popup itself.
        if (Binder.DataManager.Save.HasTakenBoosterGiveAway) Hide();
        else OnClick_TakeButton();
    }

    public void OnClick_TakeButton()
    {
        var save = Binder.DataManager.Save;
        // The check and the flag come before the grant, so a repeated press cannot add the
        // boosters twice. SaveRecord runs after both, so the record is not written with the flag
        // set but the grant still to come.
        if (save.HasTakenBoosterGiveAway) return;
        save.HasTakenBoosterGiveAway = true;
        Binder.DataManager.Add_Boosters();
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Binder.DataManager.SaveRecord("BoosterGiveAwayPopupPanel");
        // Calls Hide directly, since Close is the path that leads into this method.
        Hide();
        // the mailbox's dot was showing this very gift
        Binder.UIManager.LobbyUI.Update_RedDot();
    }
}

/// <summary>"Ver. " and the game's version, wherever it is shown.</summary>
public sealed class VersionLabel : Label
{
    public VersionLabel(Widget parent, string name, float x, float y, float w, float h) : base(parent, name, x, y, w, h)
    {
        FontSize = 24f;
        Color = Palette.TextDim;
        Align = TextAlign.Left;
        Text = "Ver. " + AppVersion;
    }

    public static string AppVersion
    {
        get
        {
            var v = typeof(VersionLabel).Assembly.GetName().Version;
            return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
        }
    }
}
