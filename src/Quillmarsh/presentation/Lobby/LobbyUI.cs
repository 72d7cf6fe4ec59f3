/*
 * Builds the lobby screen once, hidden, and refills it from the save each time Open runs. Button
 * handlers play a sound and open the matching panel, while the start button hands over to the game
 * manager according to the category shown in MapSelectPanel. Rewards and the booster gift are only
 * noted in fields between openings; Open then shows one reward popup and starts routines that wait
 * for popups and unlock animations to finish. Manager events redraw currencies and red dots while
 * the lobby is visible, and changes made while it is hidden are picked up by the next Open.
 */
using System.Collections;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// The lobby between battles: currencies and medals along the top, the map selection in the middle, the
/// deck row, the upgrade, catalogue and challenge-upgrade buttons with their red dots, and the start button.
/// It also shows, once per opening, what the last battle earned.
/// </summary>
public sealed class LobbyUI : Widget
{
    private readonly Binder binder;
    public readonly Label DiamondText, CrownText, EnchantStoneText;
    /// <summary>
    /// Indexed by the number of the MedalType, 0 to 2, the same order as LobbyLook.MedalColors.
    /// </summary>
    public readonly Label[] MedalCountTexts = new Label[3];
    /// <summary>Opens the list of recorded battles.</summary>
    public readonly Button ReplaysButton;
    public readonly Button SettingsButton, MapModeInfoButton, UpgradesButton, UnitCardsButton, ChallengeUpgradesButton, StartButton;
    public readonly Button TMIButton, PostButton, AchievementButton;
    /// <summary>
    /// SideButton and IconButton create these hidden; Update_RedDot alone decides afterwards which
    /// of them are lit.
    /// </summary>
    public readonly Image UpgradeRedDot, UnitCardRedDot, ChallengeUpgradeRedDot, PostRedDot;
    public readonly MapSelectPanel MapSelectPanel;
    public readonly UnitDeckPanel UnitDeckPanel;
    public readonly VersionLabel VersionLabel;
    public readonly BoosterPanel BoosterPanel;
    public readonly Button ShopButton;

    /// <summary>The booster switches: gold, dice, arcana experience. All on whenever the lobby opens.</summary>
    public readonly bool[] IsBoosterSelected = { true, true, true };

    /// <summary>Index 0 the switched-on colour of a booster button, 1 the switched-off colour.</summary>
    public readonly Rgba[] BoosterColors = { Rgba.Hex("#2F5D50"), Palette.PanelDark };

    /// <summary>
    /// Rewards waiting to be announced. The Set_Earned methods fill them and Open sets an amount
    /// back to 0 once its popup has been opened, so the same reward is not announced twice.
    /// </summary>
    public int DiamondRewardAmount, CrownRewardAmount, EnchantStoneRewardAmount;
    /// <summary>
    /// Set when a gift is announced and cleared at the end of BoosterGiftRoutine, so a routine that
    /// is cut short is started again by the next Open.
    /// </summary>
    public bool IsBoosterGiveAwayReserved;
    /// <summary>
    /// Guards the setup that Open does only once: the locks of the map buttons, the stored category
    /// and the deck panel.
    /// </summary>
    public bool IsInitialized { get; private set; }
    /// <summary>
    /// The polling step of both routines below: they look at each condition ten times a second.
    /// </summary>
    private readonly Wait tenth = Wait.Seconds(0.1f);
    public readonly ChallengeUpgradeMenuButton ChallengeUpgradeMenuButton;

    /// <summary>
    /// Later children are drawn over earlier ones, so the background and the top bar have to be
    /// created first. The event subscriptions come last, when every widget they touch exists.
    /// </summary>
    public LobbyUI(Binder binder, Widget parent) : base(parent, "LobbyUI", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        var lang = binder.LanguageManager;
        _ = new Image(this, "Background", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Palette.Background };
        _ = new Image(this, "TopBar", 0, 0, Canvas.ReferenceWidth, 150) { Color = Palette.PanelDark };

        DiamondText = CurrencyChip("Diamond", 24, "diamond", Palette.Diamond);
        CrownText = CurrencyChip("Crown", 324, "crown", Palette.Crown);
        EnchantStoneText = CurrencyChip("EnchantStone", 624, "diamond", LobbyLook.EnchantStone);
        var refusals = binder.UIManager.Refusals;
        // The labels must exist before they are registered here, which is why this follows the
        // currency chips.
        refusals.Register_CurrencyDisplay(CurrencyType.Diamond, DiamondText);
        refusals.Register_CurrencyDisplay(CurrencyType.EnchantStone, EnchantStoneText);
        SettingsButton = UiKit.Button(this, "SettingsButton", 936, 25, 120, 100, Palette.Neutral);
        SettingsButton.CornerRadius = 26f;
        _ = new Image(SettingsButton, "Icon", 28, 18, 64, 64) { Icon = "gear", IconColor = Palette.Text };
        SettingsButton.Clicked += () => binder.UIManager.OnClick_SettingsButton(true);

        // Three chips 170 wide at a step of 190, so they start at 40, 230 and 420 with a gap of 20
        // and end at 590, left of the first round button at 618.
        for (int i = 0; i < 3; i++)
        {
            var chip = new Image(this, "MedalCount" + i, 40 + i * 190, 166, 170, 64) { Color = Palette.Panel, CornerRadius = 32f };
            _ = new Image(chip, "Icon", 10, 6, 52, 52) { Icon = "medal", IconColor = LobbyLook.MedalColors[i] };
            MedalCountTexts[i] = UiKit.Label(chip, "Count", 66, 0, 94, 64, 36f);
            MedalCountTexts[i].Bold = true;
            MedalCountTexts[i].Color = LobbyLook.MedalColors[i];
        }
        MapModeInfoButton = UiKit.Button(this, "MapModeInfoButton", 976, 170, 64, 64, Palette.Neutral, null, null, 34f);
        MapModeInfoButton.CornerRadius = 32f;
        MapModeInfoButton.Label!.Text = "?";
        MapModeInfoButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); binder.UIManager.OpenInfoPopup(4); };

        // the small round buttons between the medals and the help button: tips, mailbox, achievements
        (TMIButton, _) = IconButton("TMIButton", 618, "bulb", Palette.Gold);
        (PostButton, PostRedDot) = IconButton("PostButton", 738, "mail", Palette.Diamond);
        (AchievementButton, _) = IconButton("AchievementButton", 858, "trophy", LobbyLook.MedalColors[2]);
        TMIButton.Clicked += OnClick_TMIButton;
        PostButton.Clicked += OnClick_PostButton;
        AchievementButton.Clicked += OnClick_AchievementButton;

        // The deck row is a child of the lobby and not of the map panel, yet
        // MapSelectPanel.Set_MapModeCategory switches it on and off through UIManager.LobbyUI.
        UnitDeckPanel = new UnitDeckPanel(binder, this);
        MapSelectPanel = new MapSelectPanel(binder, this);

        (UpgradesButton, UpgradeRedDot) = SideButton("UpgradesButton", 40, "MainButton_Upgrades", "plus", Palette.Diamond);
        (UnitCardsButton, UnitCardRedDot) = SideButton("UnitCardsButton", 292, "MainButton_UnitCards", "star", Palette.Arcana);
        (ShopButton, _) = SideButton("ShopButton", 544, "MainButton_Shop", "diamond", Palette.Gold);
        (ChallengeUpgradesButton, ChallengeUpgradeRedDot) = SideButton("ChallengeUpgradesButton", 796, "MainButton_ChallengeUpgrades", "crown", Palette.Crown);
        // The icon is found by the child name "Icon" that SideButton gives it. First throws when
        // no child has that name, so renaming it there breaks the construction of the lobby.
        ChallengeUpgradeMenuButton = new ChallengeUpgradeMenuButton(binder, ChallengeUpgradesButton, (Image)ChallengeUpgradesButton.Children.First(c => c.Name == "Icon"));
        UpgradesButton.Clicked += OnClick_UpgradeButton;
        UnitCardsButton.Clicked += OnClick_UnitCardsButton;

        ShopButton.Clicked += OnClick_ShopButton;
        BoosterPanel = new BoosterPanel(binder, this, 40, 1512, 1000, 116);

        StartButton = UiKit.Button(this, "StartButton", 190, 1648, 700, 180, Palette.Success, "MapStartButtonTitle", lang, 72f);
        StartButton.CornerRadius = 50f;
        StartButton.Shadow = 14f;
        StartButton.Clicked += OnClick_Start;
        // the replays of the last battles, beside START
        ReplaysButton = UiKit.Button(this, "ReplaysButton", 920, 1668, 140, 140, Palette.Panel);
        ReplaysButton.CornerRadius = 70f;
        ReplaysButton.BorderColor = Palette.Gold;
        ReplaysButton.BorderWidth = 3f;
        _ = new Image(ReplaysButton, "Icon", 38, 24, 64, 64) { Icon = "play", IconColor = Palette.Gold };
        var replaysLabel = UiKit.Label(ReplaysButton, "ReplaysLabel", -20, 88, 180, 40, 24f, "MainButton_Replays", lang);
        replaysLabel.Bold = true;
        ReplaysButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); binder.UIManager.ReplaysPopupPanel.Open(); };
        VersionLabel = new VersionLabel(this, "VersionLabel", 30, 1860, 400, 40);

        // Skipped while the lobby is hidden, because Open calls Update_CurrencyInfo itself after
        // showing.
        binder.DataManager.CurrencyChanged += _ => { if (ActiveInHierarchy) Update_CurrencyInfo(); };
        binder.UpgradeManager.UpgradePurchased += _ => { if (ActiveInHierarchy) Update_RedDot(); };
        // Not tied to visibility: the handler only sets a flag, which has to survive until the
        // lobby is next opened.
        binder.DataManager.BoosterGiveAwayReserved += Open_BoosterGiveAwayPopupPanel;
        // Also passed on while the lobby is hidden. The panel only marks the medals and plays them
        // at a later Set_MapInfo that finds it visible.
        binder.DataManager.MedalAnimRequested += (a, b) => MapSelectPanel.MapInfoPanel.Set_ShowMedalAnim(a, b);
        // The map panel has its own language handler, so only the deck row and the numbers are
        // redrawn here.
        binder.LanguageManager.LanguageChanged += () => { if (ActiveInHierarchy) { UnitDeckPanel.Update_UI(); Update_CurrencyInfo(); } };
        SetActive(false);
    }

    /// <summary>
    /// Makes one rounded currency box and returns only its number label, which Update_CurrencyInfo
    /// fills. The boxes are 280 wide at 24, 324 and 624, so the last ends at 904, before the
    /// settings button at 936.
    /// </summary>
    private Label CurrencyChip(string name, float x, string icon, Rgba colour)
    {
        var chip = new Image(this, name + "Chip", x, 32, 280, 86) { Color = Palette.Panel, CornerRadius = 43f, BorderColor = Palette.PanelBorder, BorderWidth = 2f };
        _ = new Image(chip, "Icon", 14, 13, 60, 60) { Icon = icon, IconColor = colour };
        var l = UiKit.Label(chip, name + "Text", 80, 0, 186, 86, 42f);
        l.Align = TextAlign.Left;
        l.Bold = true;
        l.Color = colour;
        return l;
    }

    /// <summary>
    /// Returns the button with its hidden red dot. A caller that discards the dot gets a button
    /// whose dot stays hidden, as with the tips and achievement buttons. The dot reaches 6 past the
    /// right edge (76 + 30 on a width of 100) and 8 above the top.
    /// </summary>
    private (Button, Image) IconButton(string name, float x, string icon, Rgba colour)
    {
        var b = UiKit.Button(this, name, x, 166, 100, 64, Palette.Panel);
        b.CornerRadius = 32f;
        b.BorderColor = Palette.PanelBorder;
        b.BorderWidth = 2f;
        _ = new Image(b, "Icon", 26, 6, 52, 52) { Icon = icon, IconColor = colour };
        var dot = new Image(b, "RedDot", 76, -8, 30, 30) { Color = Palette.Danger, IsCircle = true, BorderColor = Palette.Text, BorderWidth = 2f };
        dot.Hide();
        return (b, dot);
    }

    /// <summary>
    /// The callers place these at a step of 252, so a width of 244 leaves a gap of 8, and the
    /// fourth ends at 1040, level with the booster panel below.
    /// </summary>
    private (Button, Image) SideButton(string name, float x, string key, string icon, Rgba colour)
    {
        // four buttons side by side: upgrades, catalogue, shop, challenge upgrades
        const float w = 244f;
        var b = UiKit.Button(this, name, x, 1336, w, 160, Palette.Panel, key, binder.LanguageManager, 28f);
        b.CornerRadius = 30f;
        b.BorderColor = colour;
        b.BorderWidth = 3f;
        // Moves the label below the icon: the icon ends at 14 + 76 = 90, the label starts at 92
        // and ends at 156 of the button's 160. Long translations wrap inside the 228 that is left
        // between the margins.
        b.Label!.Y = 92;
        b.Label.Height = 64;
        b.Label.X = 8;
        b.Label.Width = w - 16;
        b.Label.Wrap = true;
        // Centred: (244 - 76) / 2 puts the icon at 84.
        _ = new Image(b, "Icon", (w - 76) / 2f, 14, 76, 76) { Icon = icon, IconColor = colour };
        var dot = new Image(b, "RedDot", w - 40, -8, 44, 44) { Color = Palette.Danger, IsCircle = true, BorderColor = Palette.Text, BorderWidth = 3f };
        dot.Hide();
        return (b, dot);
    }

    // ---- opening ------------------------------------------------------------------------------

    public void Open()
    {
        // Has to run before the deck panel is initialized or redrawn below, so that it draws the
        // deck from the cleaned list.
        binder.DataManager.Save.Drop_InvalidUnitDeckEntries();
        binder.ChallengeModeManager.Initialize();
        if (!IsInitialized)
        {
            Update_CurrencyInfo();
            UnitDeckPanel.Initialize();
            MapSelectPanel.Initialize();
            IsInitialized = true;
        }
        // the stored switches are a note of the last choice, not read back: each visit starts with all on
        for (int i = 0; i < IsBoosterSelected.Length; i++) IsBoosterSelected[i] = true;
        // Redraws the switches after the reset above, in the lobby and in the shop alike.
        Update_BoosterPanelsButtons();
        // Showing comes before the updates because the medal and map unlock routines start only on
        // widgets that are active in the hierarchy. With the order reversed, their animations
        // would not start at this opening.
        Show();
        binder.TutorialManager.Check_NoNeedTutorial();
        // Applies the current category again, so the containers, the covers and the deck row match
        // it on later openings too, when Initialize no longer runs.
        MapSelectPanel.Set_MapModeCategory(MapSelectPanel.CurrentCategory);
        MapSelectPanel.Update_UI();
        UnitDeckPanel.Update_UI();
        Update_CurrencyInfo();
        Update_ChallengeUpgradeButton();

        var popup = binder.UIManager.EarnedItemAlarmPopup;
        // One popup at most per opening, and the first match wins. With 2 stones, 30 diamonds and
        // 1 crown waiting, the first branch shows stones and diamonds together and clears both;
        // the crown stays noted for a later opening.
        if (EnchantStoneRewardAmount > 0)
        {
            popup.OpenForEnchantStoneAndDia(EnchantStoneRewardAmount, DiamondRewardAmount);
            EnchantStoneRewardAmount = 0;
            DiamondRewardAmount = 0;
        }
        else if (DiamondRewardAmount > 0)
        {
            popup.OpenForDia(DiamondRewardAmount);
            DiamondRewardAmount = 0;
        }
        else if (CrownRewardAmount > 0)
        {
            popup.OpenForCrown(CrownRewardAmount);
            CrownRewardAmount = 0;
        }
        // Started after the popup above has been opened, since the routine waits for that popup to
        // close first.
        if (IsBoosterGiveAwayReserved) StartRoutine("BoosterGift", BoosterGiftRoutine());
        binder.NotificationManager.OnLobbyOpened();
        // Twelve golds is also what IsCategoryAllowed asks for the challenge category. The routine
        // is started at every opening until the watched key exists in the preferences.
        if (binder.DataManager.Save.Get_MedalCounts(MedalType.Gold) >= 12 && !binder.World.Preferences.HasKey(NormalModeClearPanel.WatchedKey))
            StartRoutine("NormalModeClear", NormalModeClearRoutine());
    }

    /// <summary>
    /// Only hides. The widgets, the chosen category and IsInitialized stay, so the next Open
    /// refreshes instead of building again.
    /// </summary>
    public void Close() => Hide();

    /// <summary>The challenge upgrades wait for the challenge mode: until then their button is drawn greyed.</summary>
    public void Update_ChallengeUpgradeButton() => ChallengeUpgradeMenuButton.Update_UI();

    /// <summary>
    /// Needs an initialized save only, so it also serves the first opening before the panels are
    /// set up. It ends with the red dots because they depend on the same balances.
    /// </summary>
    public void Update_CurrencyInfo()
    {
        var save = binder.DataManager.Save;
        var inv = CultureInfo.InvariantCulture;
        // The format keeps a zero visible and groups by thousands whatever the system's culture: 0
        // gives "0" and 1234567 gives "1,234,567".
        DiamondText.Text = save.Dia.ToString("#,##0", inv);
        CrownText.Text = binder.DataManager.Get_RemainCrownAmount().ToString("#,##0", inv);
        EnchantStoneText.Text = save.EnchantStone.ToString("#,##0", inv);
        for (int i = 0; i < 3; i++) MedalCountTexts[i].Text = save.Get_MedalCounts((MedalType)i).ToString(inv);
        // The survivor panel is redrawn only while its category is the visible one;
        // Set_MapModeCategory refreshes it when the player switches there.
        if (MapSelectPanel.SurvivorContainer.ActiveInHierarchy) MapSelectPanel.Refresh_SurvivorMapPanel();
        Update_RedDot();
    }

    /// <summary>
    /// Each dot is worked out afresh from the current state, so calling this again is harmless. It
    /// has to follow any change of diamonds, crowns, costs or the mailbox gift for the dots to stay
    /// right.
    /// </summary>
    public void Update_RedDot()
    {
        int dia = binder.DataManager.Save.Dia;
        // Lit as soon as the cheapest upgrade is affordable: with a lowest cost of 50, 49 diamonds
        // leave it dark and 50 light it.
        UpgradeRedDot.SetActive(dia >= binder.UpgradeManager.Get_LowestCost());
        // int.MaxValue once every kind is owned, so the dot goes out for good
        UnitCardRedDot.SetActive(dia >= binder.UnitManager.Get_LowestCost());
        ChallengeUpgradeRedDot.SetActive(binder.DataManager.Get_RemainCrownAmount() > 0);
        PostRedDot.SetActive(binder.UIManager.PostPopupPanel.Get_GiftState() == PostPopupPanel.GiftState.Ready);
    }

    // ---- buttons ------------------------------------------------------------------------------

    public void OnClick_UpgradeButton()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.UIManager.UpgradesPanel.Open();
    }

    public void OnClick_UnitCardsButton()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.UIManager.UnitCardsPanel.Open(false);
    }

    public void OnClick_ShopButton()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.UIManager.ShopPanel.Open();
    }

    /// <summary>Flips one booster, keeps the choice under its key at once and redraws every switch.</summary>
    public void OnClick_BoosterButton(int index)
    {
        // The cast turns a negative index into a huge number, -1 into 4294967295, so this one
        // comparison refuses both negatives and anything from 3 up.
        if ((uint)index >= IsBoosterSelected.Length) throw new ArgumentOutOfRangeException(nameof(index), index, "a booster is 0-2");
        IsBoosterSelected[index] = !IsBoosterSelected[index];
        var prefs = binder.World.Preferences;
        // Stored as 1 or 0 and saved at once, so the choice is written even if the lobby is never
        // closed normally.
        prefs.SetInt(BoosterKey(index), IsBoosterSelected[index] ? 1 : 0);
        prefs.Save();
        Update_BoosterPanelsButtons();
    }

    /// <summary>
    /// The invariant culture keeps the key the same on every system: index 2 gives
    /// "IsBoosterSelected_2".
    /// </summary>
    public static string BoosterKey(int index) => "IsBoosterSelected_" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The same switches are shown in two places, the lobby's booster panel and the shop, so both
    /// are redrawn after any change to IsBoosterSelected.
    /// </summary>
    public void Update_BoosterPanelsButtons()
    {
        BoosterPanel.Update_Buttons();
        binder.UIManager.ShopPanel.BoostersInfo.Update_UI();
    }

    public void OnClick_UnitDeckSlotButton()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.UIManager.UnitDeckPopupPanel.Open();
    }

    public void OnClick_TMIButton()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.UIManager.TMIPopupPanel.Open();
    }

    public void OnClick_PostButton()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.UIManager.PostPopupPanel.Open();
    }

    public void OnClick_AchievementButton()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.UIManager.AchievementPopupPanel.Open();
    }

    /// <summary>Challenge upgrades need the challenge mode first; until then the button is refused and explains why.</summary>
    public void OnClick_ChallengeUpgradeButton() => ChallengeUpgradeMenuButton.OnClick_Button();

    /// <summary>The start button starts whichever category is shown.</summary>
    public void OnClick_Start()
    {
        // Category 0 falls to the default, and so does -1, the value before MapSelectPanel is
        // initialized.
        switch (MapSelectPanel.CurrentCategory)
        {
            case 1: OnClick_ChallengeGameStart(); break;
            case 2: OnClick_SurvivorGameStart(); break;
            default: OnClick_GameStart(); break;
        }
    }

    public void OnClick_GameStart()
    {
        var gm = binder.GameManager;
        // Once a start has been registered, further presses are dropped without even a sound, so a
        // double press cannot start two battles.
        if (gm.HasClickedGameStartButton) return;
        // a record edited elsewhere could leave a locked map selected; it cannot be played
        if (!binder.DataManager.Get_HasClearedPrevMap(gm.CurMapDifficulty, gm.CurMapIndex))
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        gm.GameStart(); // the battle start plays the start sound
    }

    public void OnClick_ChallengeGameStart()
    {
        var gm = binder.GameManager;
        if (gm.HasClickedGameStartButton) return;
        // The condition is asked again at the press, not only when the category tab was chosen. A
        // refusal here gives the denied sound and no popup.
        if (!binder.MapManager.IsQualifiedEnterChallengeMapCondition())
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        gm.ChallengeMapStart();
    }

    public void OnClick_SurvivorGameStart()
    {
        var gm = binder.GameManager;
        if (gm.HasClickedGameStartButton) return;
        // Two checks in turn: first whether survivor mode is open at all, with the same info popup
        // 9 that the category tab shows, then whether the chosen map is unlocked, which only gives
        // the sound.
        if (!binder.MapManager.IsQualifiedEnterSurvivorMapCondition())
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            binder.UIManager.OpenInfoPopup(9);
            return;
        }
        // as with the normal maps, a record edited elsewhere could leave a locked map selected
        if (!binder.SurvivorManager.Get_IsMapUnlocked(gm.CurSurvivorMapIndex))
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        gm.SurvivorMapStart();
    }

    // ---- rewards and one-time routines --------------------------------------------------------

    public void Set_EarnedDiamondReward(int n) => DiamondRewardAmount += n;
    public void Set_EarnedCrownReward(int n) => CrownRewardAmount += n;

    /// <summary>
    /// Assigns both amounts instead of adding, because the two are announced together in one popup.
    /// </summary>
    public void Set_EarnedESandDia(int es, int dia)
    {
        EnchantStoneRewardAmount = es;
        DiamondRewardAmount = dia;
    }

    /// <summary>
    /// Opens nothing yet: it sets the flag that the next Open reads to start BoosterGiftRoutine.
    /// </summary>
    public void Open_BoosterGiveAwayPopupPanel() => IsBoosterGiveAwayReserved = true;

    /// <summary>
    /// Waits in turn for the reward popup, the medals, the deck slots and the map locks, so the
    /// gift comes after all of them. Each wait is passed once and not checked again.
    /// </summary>
    private IEnumerator BoosterGiftRoutine()
    {
        var ui = binder.UIManager;
        while (ui.EarnedItemAlarmPopup.IsOpen) yield return tenth;
        while (MapSelectPanel.MapInfoPanel.IsUnlockAnimRunning) yield return tenth;
        while (UnitDeckPanel.IsAnySlotUnlockRunning()) yield return tenth;
        while (MapSelectPanel.IsAnyMapUnlockRunning()) yield return tenth;
        // Checked after the waiting, so a gift taken in the meantime is not offered again. The
        // flag is cleared in either case.
        if (!binder.DataManager.Save.HasTakenBoosterGiveAway) ui.BoosterGiveAwayPopupPanel.Open();
        IsBoosterGiveAwayReserved = false;
    }

    /// <summary>
    /// Waits only for the reward popup and the medal animation, not for slot or map unlocks, and
    /// then opens the panel.
    /// </summary>
    private IEnumerator NormalModeClearRoutine()
    {
        var ui = binder.UIManager;
        while (ui.EarnedItemAlarmPopup.IsOpen) yield return tenth;
        while (MapSelectPanel.MapInfoPanel.IsUnlockAnimRunning) yield return tenth;
        ui.NormalModeClearPanel.Open();
    }
}
