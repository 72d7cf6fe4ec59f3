/*
 * Runs one unit's equipment window: the menu, the paid chest with its loot, and the way to the
 * enchant panel. Open resets the window for a unit, and OnClick_OpenChest pays, rolls and stores
 * the pieces before the Opening routine reveals them. Equip or salvage then settles one piece at a
 * time, and FindNextEquipment picks another or starts EndOpening. Slots, glows, statuses and the
 * manager's created pieces share one index, bounded by RandomItemAmount. OpenByBackup rebuilds the
 * same state from the stored opening without the animation. IsBusy guards the normal ways out,
 * while Close_Immediately goes past it and leaves the stored opening in place.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>
/// The equipment window of one unit kind: its three equipped pieces on top, and below either the menu, the
/// chest (open one for 500 diamonds, then equip or salvage each of its pieces) or the enchant panel. An
/// opening is stored as it goes, so one cut short by a crash is finished from the survivor panel later with
/// the same pieces.
/// </summary>
public sealed class UnitEquipmentsPopupPanel : PopupPanel
{
    public const float CardWidth = 1000f, CardHeight = 1780f;
    /// <summary>
    /// Both Opening and EndOpening run under this name, so the single StopRoutine in
    /// Close_Immediately reaches whichever of them is running.
    /// </summary>
    private const string OpeningRoutine = "ChestOpening";

    public readonly UnitBadge UnitIcon;
    public readonly Label UnitName, EnchantStoneText;
    public readonly Button CloseButton;
    public readonly EquipmentSlot[] EquipmentSlots = new EquipmentSlot[3];
    public readonly Label BaseOnlyNotice;
    public readonly Widget ContentsMenu;
    public readonly Button DrawMenuButton, EnchantMenuButton;
    public readonly Widget DrawPanel;
    public readonly Image ChestIcon;
    public readonly Button ChestButton, DrawBackButton;
    public readonly Image[] ChestParticles = new Image[12];
    public readonly Widget ResultPanel;
    public readonly LootItemLightGroup LootItemLightGroup;
    public readonly LootEquipmentSlot[] LootSlots = new LootEquipmentSlot[6];
    public readonly Image Arrow, SelectionFrame;
    public readonly Label TargetText, RangeText, CompareText;
    public readonly Button EquipButton, SalvageButton;
    public readonly Widget ResultButtons;
    public readonly Widget WarningPanel;
    public readonly Button WarningConfirmButton, WarningCancelButton;
    public readonly EnchantStoneFloatingText FloatingText;
    public readonly EnchantPanel EnchantPanel;

    /// <summary>
    /// The equipped slot last tapped for enchanting, 0 to 2. It is written before EnchantPanel.Open
    /// and OnSelect_Equipment are called, and only for a slot that holds a piece.
    /// </summary>
    public int CurrentEquipmentType;
    /// <summary>
    /// How many pieces the present opening has. It bounds the loops and index checks over the loot
    /// and must not exceed six, the size of the slot and jump arrays. Open sets it to 0, so a
    /// resumed opening has to set it after calling Open.
    /// </summary>
    public int RandomItemAmount;
    /// <summary>
    /// Index of the selected loot piece, or -1 when nothing is selected: before the reveal ends,
    /// once the last piece is settled, and after Open. Code that reads it as an index checks for -1
    /// first.
    /// </summary>
    public int currentTargetItemIndex = -1;
    /// <summary>
    /// True from the purchase, or from a resume, until EndOpening finishes or Close_Immediately
    /// clears it. Through IsBusy it blocks Open, Close, going back and a second resume.
    /// </summary>
    public bool isChestOpenning;

    /// <summary>
    /// One status per loot piece, in the same order as Manager.CreatedUnitEquipments. Set_BackUp
    /// passes this list to the manager and Try_ReadBackUp takes it to read into, so an index must
    /// mean the same piece in both.
    /// </summary>
    private readonly List<EquipmentManager.LootStatus> statuses = new(6);
    private readonly Wait wait015 = Wait.Seconds(0.15f), wait02 = Wait.Seconds(0.2f), wait025 = Wait.Seconds(0.25f),
        wait03 = Wait.Seconds(0.3f), wait04 = Wait.Seconds(0.4f);
    private readonly Action[] lootTaps = new Action[6];
    private float lootRowY;

    public UnitEquipmentsPopupPanel(Binder binder, Widget parent) : base(binder, parent, "UnitEquipmentsPopupPanel", CardWidth, CardHeight, null, PopupScope.Lobby)
    {
        var lang = binder.LanguageManager;
        // The header shows the unit's badge and name instead of the popup's own title.
        Title.Hide();
        UnitIcon = new UnitBadge(Card, "EquipmentUnitIcon", 36, 26, 96);
        UnitName = UiKit.Label(Card, "EquipmentUnitName", 148, 30, 480, 90, 48f);
        UnitName.Bold = true;
        UnitName.Align = TextAlign.Left;
        var chip = new Image(Card, "EquipmentStoneChip", 630, 40, 230, 72) { Color = Palette.PanelDark, CornerRadius = 36f };
        _ = new Image(chip, "Icon", 12, 8, 56, 56) { Icon = "stone", IconColor = EquipmentLook.Stone };
        EnchantStoneText = UiKit.Label(chip, "EquipmentStoneText", 72, 0, 150, 72, 38f);
        EnchantStoneText.Bold = true;
        EnchantStoneText.Color = EquipmentLook.Stone;
        EnchantStoneText.Align = TextAlign.Left;
        CloseButton = UiKit.Button(Card, "EquipmentClose", 884, 36, 84, 84, Palette.Neutral);
        CloseButton.CornerRadius = 42f;
        _ = new Image(CloseButton, "Icon", 18, 18, 48, 48) { Icon = "close", IconColor = Palette.Text };
        CloseButton.Clicked += OnClick_CloseButton;

        for (int i = 0; i < 3; i++)
        {
            // A lambda captures the loop variable itself, not its value. Without this copy the
            // three handlers would all see 3 after the loop, and OnClick_EquipmentSlot would
            // throw.
            int index = i;
            EquipmentSlots[i] = new EquipmentSlot(binder, Card, "EquipmentSlot" + i, i, 35 + i * 320, 150);
            EquipmentSlots[i].Clicked += () => OnClick_EquipmentSlot(index);
        }
        BaseOnlyNotice = UiKit.Label(Card, "BaseOnlyNotice", 40, 556, 920, 48, 26f, "UnitEquipmentsPopupPanel_BaseCompareTitle", lang);
        BaseOnlyNotice.Color = Palette.Gold;

        // the menu: a chest or the anvil
        ContentsMenu = new Widget(Card, "ContentsMenu", 0, 620, CardWidth, 1100);
        DrawMenuButton = MenuButton("ContentsDraw", 60, "chest", Palette.Gold, "UnitEquipmentsPopupPanel_Draw");
        EnchantMenuButton = MenuButton("ContentsEnchant", 520, "hammer", EquipmentLook.Stone, "UnitEquipmentsPopupPanel_Enchant");
        DrawMenuButton.Clicked += () => OnClick_ContentsButton(0);
        EnchantMenuButton.Clicked += () => OnClick_ContentsButton(1);

        // the chest and its loot
        DrawPanel = new Widget(Card, "DrawPanel", 0, 620, CardWidth, 1140);
        ChestIcon = new Image(DrawPanel, "ChestIcon", 360, 0, 280, 280) { Icon = "chest", IconColor = Palette.Gold };
        for (int i = 0; i < ChestParticles.Length; i++)
        {
            // The star starts centred on the chest: the chest's middle is at 360 + 140 = 500
            // across and 140 down, and half the star's 36 taken off gives 482 and 122.
            // Burst_Particles uses the same figures, so they move together.
            ChestParticles[i] = new Image(DrawPanel, "ChestParticle" + i, 482, 122, 36, 36) { Icon = "star", IconColor = Palette.Gold };
            ChestParticles[i].Hide();
        }
        ChestButton = new Button(DrawPanel, "OpenChestButton", 300, 290, 400, 200) { Color = Palette.Gold, CornerRadius = 40f, Shadow = 8f };
        var chestCaption = UiKit.Label(ChestButton, "OpenChestCaption", 0, 10, 400, 80, 44f, "UnitEquipments_OpenChest", lang);
        chestCaption.Bold = true;
        chestCaption.Color = Palette.Background;
        _ = new Image(ChestButton, "CostIcon", 120, 96, 60, 60) { Icon = "diamond", IconColor = Palette.Background };
        var cost = UiKit.Label(ChestButton, "OpenChestCost", 184, 90, 120, 72, 46f);
        cost.Text = EquipmentManager.ChestCost.ToString(CultureInfo.InvariantCulture);
        cost.Bold = true;
        cost.Color = Palette.Background;
        cost.Align = TextAlign.Left;
        var hint = UiKit.Label(ChestButton, "OpenChestHint", 0, 150, 400, 44, 24f, "UnitEquipments_ChestHint", lang);
        hint.Color = Palette.Background;
        ChestButton.Clicked += OnClick_OpenChest;
        DrawBackButton = UiKit.Button(DrawPanel, "DrawBack", 40, 1010, 240, 100, Palette.Neutral, "Common_Back", lang);
        DrawBackButton.Clicked += OnClick_BackButton;

        ResultPanel = new Widget(DrawPanel, "ResultPanel", 0, 300, CardWidth, 700);
        LootItemLightGroup = new LootItemLightGroup(ResultPanel);
        SelectionFrame = new Image(ResultPanel, "LootSelectionFrame", 0, 0, 164, 164) { Color = Rgba.Clear, BorderColor = Palette.Gold, BorderWidth = 6f, CornerRadius = 30f };
        lootRowY = 60f;
        for (int i = 0; i < 6; i++)
        {
            // Copied for the same reason as above; with the shared variable each tap would carry
            // 6, which OnTap_LootSlot ignores as out of range.
            int index = i;
            LootSlots[i] = new LootEquipmentSlot(ResultPanel, i);
            lootTaps[i] = () => OnTap_LootSlot(index);
            LootSlots[i].Clicked += lootTaps[i];
        }
        Arrow = new Image(ResultPanel, "LootArrow", 0, 0, 60, 50) { Icon = "arrow_down", IconColor = Palette.Gold };
        var compareBox = new Image(ResultPanel, "CompareBox", 40, 240, 920, 250) { Color = Palette.PanelDark, CornerRadius = 24f };
        TargetText = UiKit.Label(compareBox, "LootTargetText", 20, 10, 440, 230, 28f);
        TargetText.Wrap = true;
        TargetText.Align = TextAlign.Left;
        RangeText = UiKit.Label(compareBox, "LootRangeText", 460, 10, 220, 230, 26f);
        RangeText.Color = Palette.TextDim;
        CompareText = UiKit.Label(compareBox, "LootCompareText", 690, 10, 220, 230, 28f);
        ResultButtons = new Widget(ResultPanel, "ResultButtons", 0, 520, CardWidth, 160);
        EquipButton = UiKit.Button(ResultButtons, "EquipButton", 120, 10, 360, 140, Palette.Success, "UnitEquipments_Equip", lang, 44f);
        SalvageButton = UiKit.Button(ResultButtons, "SalvageButton", 520, 10, 360, 140, EquipmentLook.Stone, null, null, 44f);
        // This button has no text key because Show_Target writes the stone amount, such as "+5",
        // into its label. The label is raised by 26 to make room for the caption underneath.
        SalvageButton.Label!.Y = -26f;
        var salvageCaption = UiKit.Label(SalvageButton, "SalvageCaption", 0, 78, 360, 50, 28f, "UnitEquipments_Salvage", lang);
        salvageCaption.Bold = true;
        EquipButton.Clicked += OnClick_EquipButton;
        SalvageButton.Clicked += OnClick_SalvageButton;

        EnchantPanel = new EnchantPanel(binder, Card, this);
        FloatingText = new EnchantStoneFloatingText(Card, 640, 110);

        // the warning over everything when a weaker piece is about to replace a stronger one
        WarningPanel = new Widget(Card, "LowerEquipmentWarning", 0, 0, CardWidth, CardHeight);
        _ = new Image(WarningPanel, "Veil", 0, 0, CardWidth, CardHeight) { Color = Palette.Veil, CornerRadius = 28f, RaycastTarget = true };
        var box = UiKit.Panel(WarningPanel, "WarningBox", 80, 600, 840, 560);
        var caution = UiKit.Label(box, "WarningTitle", 40, 24, 760, 80, 48f, "Common_Caution", lang);
        caution.Bold = true;
        caution.Color = Palette.Danger;
        var warning = UiKit.Label(box, "WarningText", 40, 110, 760, 250, 32f, "UnitEquipments_LowerWarning", lang);
        warning.Wrap = true;
        WarningCancelButton = UiKit.Button(box, "WarningCancel", 60, 400, 340, 120, Palette.Neutral, "Common_Cancel", lang);
        WarningConfirmButton = UiKit.Button(box, "WarningConfirm", 440, 400, 340, 120, Palette.Danger, "UnitEquipments_EquipAnyway", lang);
        WarningCancelButton.Clicked += OnClick_CancelEquip;
        WarningConfirmButton.Clicked += OnClick_ConfirmToEquipAnyway;
        WarningPanel.Hide();

        // These handlers do nothing while the window is closed. That loses nothing, because Open
        // redraws the stone count, the unit name and the equipment texts from current data.
        binder.DataManager.EnchantStoneAdded += n => { if (IsOpen) OnAdd_EnchantStone(n); };
        binder.DataManager.CurrencyChanged += c => { if (IsOpen && c == CurrencyType.EnchantStone) Update_StoneCount(); };
        binder.LanguageManager.LanguageChanged += () => { if (IsOpen) Refresh_Texts(); };
    }

    /// <summary>
    /// Builds one large menu button. ContentsMenu must already exist, as it is the parent. The
    /// button's own label stays without text; a separate caption is added so that it can sit below
    /// the icon in the frame's colour.
    /// </summary>
    private Button MenuButton(string name, float x, string icon, Rgba colour, string key)
    {
        var b = UiKit.Button(ContentsMenu, name, x, 60, 420, 420, Palette.PanelDark, null, null);
        b.CornerRadius = 40f;
        b.BorderColor = colour;
        b.BorderWidth = 4f;
        _ = new Image(b, "Icon", 85, 50, 250, 250) { Icon = icon, IconColor = colour };
        var caption = UiKit.Label(b, name + "_Caption", 0, 310, 420, 90, 48f, key, Binder.LanguageManager);
        caption.Bold = true;
        caption.Color = colour;
        return b;
    }

    private EquipmentManager Manager => Binder.EquipmentManager;

    /// <summary>
    /// The unit is kept in the manager, not here, so a backup read there can decide which unit
    /// OpenByBackup shows.
    /// </summary>
    public int CurrentUnitType => Manager.CurrentUnitType;

    public bool IsEnchanting => EnchantPanel.IsEnchanting;

    /// <summary>What may not be left half done: an opening with pieces still waiting, a running enchant.</summary>
    public bool IsBusy => isChestOpenning || IsEnchanting;

    // ---- opening the window ---------------------------------------------------------------------

    public void Open(int unitType)
    {
        // The cast to uint turns a negative number into a huge one, so one comparison rejects both
        // ends: -1 becomes 4294967295.
        if ((uint)unitType > (uint)UnitType.Wizard) throw new ArgumentOutOfRangeException(nameof(unitType), unitType, "not a unit kind");
        // Opening again in mid-work would set RandomItemAmount to 0 and hide the pieces still
        // waiting, so the call is ignored.
        if (IsBusy) return;
        Manager.CurrentUnitType = unitType;
        Set_UnitHeader();
        Update_EquipmentsInfo(OptionShowType.Total);
        ContentsMenu.Show();
        ChestIcon.Icon = "chest";
        ChestIcon.Scale = 1f;
        ChestButton.Show();
        DrawBackButton.Show();
        DrawPanel.Hide();
        EnchantPanel.Close();
        RandomItemAmount = 0;
        currentTargetItemIndex = -1;
        Hide_Result();
        Present();
    }

    /// <summary>
    /// The name's text key is built from the enum member, for example "UnitType_Wizard", so
    /// renaming a member also needs its text key changed.
    /// </summary>
    private void Set_UnitHeader()
    {
        var kind = (UnitType)CurrentUnitType;
        UnitIcon.Set(kind);
        UnitName.Text = Text("UnitType_" + kind);
        Update_StoneCount();
    }

    /// <summary>
    /// Clears whatever an earlier opening left on show. This is needed because Close_Immediately
    /// can stop Opening at any wait and hides only the window, not the loot, glows, arrow or
    /// warning inside it.
    /// </summary>
    private void Hide_Result()
    {
        ResultPanel.Hide();
        ResultButtons.Hide();
        LootItemLightGroup.Hide_All();
        foreach (var s in LootSlots) s.Hide();
        FloatingText.Reset();
        foreach (var s in EquipmentSlots) s.Set_Blink(false);
        Arrow.Hide();
        SelectionFrame.Hide();
        WarningPanel.Hide();
        foreach (var p in ChestParticles) p.Hide();
    }

    /// <summary>
    /// The invariant culture keeps the comma as separator in every language: 12345 reads "12,345"
    /// and 0 reads "0".
    /// </summary>
    public void Update_StoneCount() => EnchantStoneText.Text = Binder.DataManager.Save.EnchantStone.ToString("#,##0", CultureInfo.InvariantCulture);

    /// <summary>The three equipped pieces, their texts in the given form; the notice says when enchants are left out.</summary>
    public void Update_EquipmentsInfo(OptionShowType showType)
    {
        for (int t = 0; t < 3; t++) EquipmentSlots[t].Set_Equipment(Manager.Get_UnitEquipment(CurrentUnitType, t), showType);
        BaseOnlyNotice.SetActive(showType == OptionShowType.BaseOnly);
        shownType = showType;
        Update_StoneCount();
    }

    /// <summary>
    /// The form last given to Update_EquipmentsInfo, kept so that a language change redraws the
    /// slots in the same form instead of switching between base and total values.
    /// </summary>
    private OptionShowType shownType = OptionShowType.Total;

    private void Refresh_Texts()
    {
        UnitName.Text = Text("UnitType_" + (UnitType)CurrentUnitType);
        Update_EquipmentsInfo(shownType);
        // The loot texts are put together from several keys and have no updater, so they are
        // rebuilt by hand. While the reveal runs the index is -1, which keeps a language change
        // from showing a piece too early.
        if (currentTargetItemIndex >= 0 && ResultPanel.ActiveSelf) Show_Target(currentTargetItemIndex);
        if (EnchantPanel.ActiveSelf) EnchantPanel.Update_EnchantInfo();
    }

    /// <summary>
    /// Index 0 opens the chest page and any other index the enchant panel. The chest page shows
    /// equipped pieces as BaseOnly, the form Show_Target also uses for loot, so the two can be read
    /// side by side.
    /// </summary>
    public void OnClick_ContentsButton(int index)
    {
        if (index == 0)
        {
            Update_EquipmentsInfo(OptionShowType.BaseOnly);
            DrawPanel.Show();
            EnchantPanel.Close();
        }
        else
        {
            Update_EquipmentsInfo(OptionShowType.Total);
            DrawPanel.Hide();
            EnchantPanel.Open();
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        ContentsMenu.Hide();
    }

    public void OnClick_BackButton()
    {
        // One handler serves both the chest page and the enchant panel, which is why it closes
        // both. Going back in mid-work would leave pieces or an enchant behind the menu.
        if (IsBusy) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        DrawPanel.Hide();
        EnchantPanel.Close();
        ContentsMenu.Show();
        Update_EquipmentsInfo(OptionShowType.Total);
    }

    /// <summary>Enchanting starts from a tap on an equipped piece; an empty slot or a running enchant ignores it.</summary>
    public void OnClick_EquipmentSlot(int index)
    {
        if ((uint)index > 2) throw new ArgumentOutOfRangeException(nameof(index), index, "an equipment slot is 0-2");
        // On the chest page the equipped pieces are there only to compare with, so a tap must not
        // lead away from the loot.
        if (IsEnchanting || DrawPanel.ActiveSelf) return;
        // A grade below zero marks an empty slot, which has nothing to enchant.
        if (Manager.Get_Grade(CurrentUnitType, index) < 0) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        CurrentEquipmentType = index;
        // The first tap also swaps the menu for the enchant panel; later taps only change the
        // selected piece. The panel is opened before OnSelect_Equipment so that the selection
        // lands on an open panel.
        if (!EnchantPanel.ActiveSelf)
        {
            ContentsMenu.Hide();
            DrawPanel.Hide();
            Update_EquipmentsInfo(OptionShowType.Total);
            EnchantPanel.Open();
        }
        EnchantPanel.OnSelect_Equipment();
    }

    // ---- the chest ------------------------------------------------------------------------------

    public void OnClick_OpenChest()
    {
        // Stops a second press from paying twice or starting a second opening over the first.
        if (isChestOpenning) return;
        // an opening cut short is finished before another chest is bought, or its pieces would be lost
        if (Manager.HasBackUp)
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            OpenByBackup();
            return;
        }
        // A refused purchase ends here, before the flag is set or anything is rolled, so the page
        // stays usable.
        if (!Binder.DataManager.Purchase(CurrencyType.Diamond, EquipmentManager.ChestCost))
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        Binder.FBManager.Hurry_ReservedSave();
        isChestOpenning = true;
        ChestButton.Hide();
        DrawBackButton.Hide();
        // the rolled pieces are stored before anything moves, so a crash from here on finds them
        RandomItemAmount = Manager.Roll_LootAmount();
        // The order matters: Setup_LootSlots reads the created pieces and fills statuses, and
        // Set_BackUp(true) then stores both. Storing earlier would write an empty or outdated
        // status list.
        Manager.CreateNewEquipments(RandomItemAmount);
        Setup_LootSlots();
        Set_BackUp(true);
        StartRoutine(OpeningRoutine, Opening());
    }

    /// <summary>
    /// Dresses the slots from the created pieces and resets the status of each to Waiting. A caller
    /// that holds restored statuses must copy them first, as OpenByBackup does. The slots are all
    /// left hidden; the caller reveals them.
    /// </summary>
    private void Setup_LootSlots()
    {
        statuses.Clear();
        for (int i = 0; i < 6; i++)
        {
            var slot = LootSlots[i];
            if (i < RandomItemAmount)
            {
                var piece = Manager.CreatedUnitEquipments[i];
                slot.Set_Piece(Binder.UIManager.Get_EquipmentIcon((int)piece.EquipmentType), Binder.UIManager.Get_EquipmentColor((int)piece.EquipmentGrade));
                statuses.Add(EquipmentManager.LootStatus.Waiting);
            }
            slot.Hide();
        }
        Layout_Row();
    }

    /// <summary>The row of pieces, centred under the chest.</summary>
    private void Layout_Row()
    {
        const float pitch = 150f;
        // The row is (n - 1) * 150 plus one slot wide, and half of what remains goes on its left.
        // Three pieces give left = (700 - Size) / 2, which puts the row's middle at 500, the
        // middle of the card. Slots past the amount get places further right but stay hidden.
        float left = (CardWidth - (RandomItemAmount - 1) * pitch - LootEquipmentSlot.Size) / 2f;
        for (int i = 0; i < 6; i++)
        {
            var s = LootSlots[i];
            // RowX and RowY are the resting place, which the arrow and the selection frame aim at;
            // X and Y are the current position.
            s.RowX = left + i * pitch;
            s.RowY = lootRowY;
            s.X = s.RowX;
            s.Y = s.RowY;
            var light = LootItemLightGroup.Lights[i];
            // Half the difference in size centres the glow on its slot; if the glow is the larger
            // one, the offset is negative and it sticks out evenly on both sides.
            light.X = s.RowX + (LootEquipmentSlot.Size - LootItemLightGroup.Size) / 2f;
            light.Y = s.RowY + (LootEquipmentSlot.Size - LootItemLightGroup.Size) / 2f;
        }
    }

    /// <summary>
    /// Plays the reveal of pieces that are already paid for and stored, so stopping it loses none
    /// of them. Its waits add up to 1.6 seconds plus 0.3 per piece, for example 2.5 seconds for
    /// three. ResultButtons appears only near the end, and until then taps and keys on the loot do
    /// nothing.
    /// </summary>
    private IEnumerator Opening()
    {
        TargetText.Text = "";
        RangeText.Text = "";
        CompareText.Text = "";
        // Slots and glows start at scale 0 because the tweens further down grow them to 1; left at
        // full size they would appear without the pop.
        foreach (var s in LootSlots) { s.Hide(); s.Scale = 0f; }
        foreach (var l in LootItemLightGroup.Lights) l.Scale = 0f;
        currentTargetItemIndex = -1;

        // the chest rattles, bursts open and settles
        Shake(ChestIcon, 0.4f, 0.5f * 40f, 4);
        yield return wait04;
        ChestIcon.Icon = "chest_open";
        Binder.SoundManager.PlaySFX(SFXType.OnChestOpen);
        World.Tweens.ScaleWidget(ChestIcon, 1.25f, 0.25f, Ease.OutBack);
        yield return wait025;
        Burst_Particles();
        World.Tweens.ScaleWidget(ChestIcon, 1f, 0.25f);
        yield return wait025;

        FloatingText.Reset();
        ResultPanel.Show();
        ResultButtons.Hide();
        ResultPanel.Scale = 0f;
        World.Tweens.ScaleWidget(ResultPanel, 1f, 0.4f, Ease.OutBack);
        yield return wait04;

        // each glow comes out of the middle and jumps to its place
        var ui = Binder.UIManager;
        float centreX = (CardWidth - LootItemLightGroup.Size) / 2f;
        for (int i = 0; i < RandomItemAmount; i++)
        {
            var light = LootItemLightGroup.Lights[i];
            // Layout_Row left the glow at its final place, so that is read as the target here,
            // before X is overwritten with the middle of the card.
            var to = new Vector2(light.X, light.Y);
            LootItemLightGroup.Set_Lights(i, ui.Get_EquipmentColor((int)Manager.CreatedUnitEquipments[i].EquipmentGrade));
            light.X = centreX;
            light.Y = to.Y;
            World.Tweens.ScaleWidget(light, 1f, 0.2f, Ease.OutBack);
            JumpLight(i, to, 120f, 0.3f);
            yield return wait015;
        }
        // The last glow started 0.15 seconds ago and flies for 0.3, so this wait lets it land
        // before the glows are swapped for pieces.
        yield return wait03;

        for (int i = 0; i < RandomItemAmount; i++)
        {
            LootSlots[i].Show();
            // Each glow shrinks while its piece grows in the same place over the same time, so the
            // one seems to turn into the other.
            World.Tweens.ScaleWidget(LootItemLightGroup.Lights[i], 0f, 0.2f);
            World.Tweens.ScaleWidget(LootSlots[i], 1f, 0.2f, Ease.OutBack);
            Binder.SoundManager.PlaySFX(SFXType.OnItemShow);
            yield return wait015;
        }

        Arrow.Show();
        Arrow.Scale = 0f;
        World.Tweens.ScaleWidget(Arrow, 1f, 0.25f, Ease.OutBack);
        ResultButtons.Show();
        SelectionFrame.Show();
        // Selects without sliding, as the arrow and frame have no earlier place to come from. It
        // needs at least one piece; with an amount of 0 the range check throws.
        OnSelectLootEquipmentSlot(0, animated: false);
    }

    private void Burst_Particles()
    {
        for (int i = 0; i < ChestParticles.Length; i++)
        {
            var p = ChestParticles[i];
            // Stops what is left of an earlier burst, whose move and fade would otherwise work
            // against the reset values below.
            World.Tweens.Kill(p);
            p.X = 482;
            p.Y = 122;
            p.Alpha = 1f;
            p.Scale = 1f;
            p.Show();
            // The twelve stars leave 30 degrees apart, at distances of 170, 210 and 250 in turn.
            // Star 3, for example, has an angle of 90 degrees and a distance of 170, so it ends at
            // 482 across and 292 down.
            float a = i * MathF.Tau / ChestParticles.Length;
            float r = 170f + 40f * (i % 3);
            World.Tweens.MoveWidget(p, new Vector2(482 + r * MathF.Cos(a), 122 + r * MathF.Sin(a)), 0.5f, Ease.OutCubic);
            World.Tweens.Fade(p, 0f, 0.5f, Ease.InQuad).OnComplete(particleHides[i] ??= p.Hide);
        }
    }

    // The motions' setters are made once and read their figures from fields, so an opening after the first
    // allocates nothing for its rattle, its glows' jumps or its particles.
    private readonly Action[] particleHides = new Action[12];
    private Action<float>? shakeSetter;
    /// <summary>
    /// The figures of the present rattle, which the shared setter reads on each step. There is one
    /// set, so only one widget can rattle at a time; a second call takes over from the first.
    /// </summary>
    private Widget? shaken;
    private float shakeX0, shakeStrength;
    private int shakeVibrations;
    private readonly Action<float>?[] jumpSetters = new Action<float>?[6];
    /// <summary>
    /// One entry per glow, because jumps overlap: a new one starts every 0.15 seconds and each
    /// lasts 0.3. A single shared entry would send a glow in flight to its neighbour's target.
    /// </summary>
    private readonly (Vector2 From, Vector2 To, float Height)[] jumps = new (Vector2, Vector2, float)[6];

    /// <summary>A side-to-side rattle that dies away; the widget ends where it began.</summary>
    private void Shake(Widget w, float duration, float strength, int vibrations)
    {
        shaken = w;
        shakeX0 = w.X;
        shakeStrength = strength;
        shakeVibrations = vibrations;
        World.Tweens.Float(w, 0f, 1f, duration, shakeSetter ??= t =>
        {
            // The factor 1 - t shrinks the swing to nothing at t = 1, which brings the widget back
            // to its start. With a strength of 20 and 4 vibrations, t = 1/16 gives a full sine and
            // an offset of 20 * 15/16 = 18.75.
            if (shaken != null) shaken.X = shakeX0 + shakeStrength * (1f - t) * MathF.Sin(t * shakeVibrations * MathF.Tau);
        });
    }

    /// <summary>One arc of a loot glow from where it is to the target.</summary>
    private void JumpLight(int index, Vector2 to, float height, float duration)
    {
        // The setter made on the first call keeps this widget for good, so Lights must go on
        // holding the same widget at each index.
        var w = LootItemLightGroup.Lights[index];
        jumps[index] = (new Vector2(w.X, w.Y), to, height);
        World.Tweens.Float(w, 0f, 1f, duration, jumpSetters[index] ??= t =>
        {
            var (from, target, h) = jumps[index];
            w.X = from.X + (target.X - from.X) * t;
            // A straight line with a parabola taken off, since a smaller Y is higher up. The term
            // 4t(1 - t) is 0 at both ends and 1 halfway, so a height of 120 lifts the glow exactly
            // 120 at t = 0.5.
            w.Y = from.Y + (target.Y - from.Y) * t - h * 4f * t * (1f - t);
        });
    }

    private void OnTap_LootSlot(int index)
    {
        // Ignores taps during the reveal and the ending, on slots beyond the amount, and on pieces
        // already equipped or salvaged.
        if (!ResultButtons.ActiveSelf || index >= RandomItemAmount || LootSlots[index].IsDealtWith) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        OnSelectLootEquipmentSlot(index);
    }

    public void OnSelectLootEquipmentSlot(int index) => OnSelectLootEquipmentSlot(index, animated: true);

    private void OnSelectLootEquipmentSlot(int index, bool animated)
    {
        if ((uint)index >= (uint)RandomItemAmount) throw new ArgumentOutOfRangeException(nameof(index), index, "no such loot piece");
        currentTargetItemIndex = index;
        var slot = LootSlots[index];
        var arrowAt = new Vector2(slot.RowX + (LootEquipmentSlot.Size - Arrow.Width) / 2f, slot.RowY - 58f);
        var frameAt = new Vector2(slot.RowX - 12f, slot.RowY - 12f);
        // Stops the frame's earlier slide so that it cannot pull the frame away from the new
        // piece. The arrow is not killed here, because that would also stop the pop-in Opening has
        // just started and leave it at scale 0.
        World.Tweens.Kill(SelectionFrame);
        if (animated)
        {
            World.Tweens.MoveWidget(Arrow, arrowAt, 0.2f);
            World.Tweens.MoveWidget(SelectionFrame, frameAt, 0.2f);
        }
        else
        {
            Arrow.X = arrowAt.X; Arrow.Y = arrowAt.Y;
            SelectionFrame.X = frameAt.X; SelectionFrame.Y = frameAt.Y;
        }
        Show_Target(index);
    }

    /// <summary>
    /// Fills the comparison box and sets the two buttons for one piece. This is also what enables
    /// the buttons again after Equip_Target or OnClick_SalvageButton has disabled them.
    /// </summary>
    private void Show_Target(int index)
    {
        var piece = Manager.CreatedUnitEquipments[index];
        var slot = LootSlots[index];
        SalvageButton.Label!.Text = "+" + Manager.Get_EnchantStoneAmountOnSalvage((int)piece.EquipmentGrade).ToString(CultureInfo.InvariantCulture);
        SalvageButton.Interactable = !slot.isSalvaged;
        EquipButton.Interactable = !slot.isSalvaged && !slot.isEquipped;
        TargetText.Text = Text("EquipmentGrade_" + piece.EquipmentGrade) + " " + Text("EquipmentType_" + piece.EquipmentType) + "\n"
            + EquipmentSlot.OptionsText(Binder, piece, OptionShowType.BaseOnly);
        // The leading line break skips the line where TargetText has the piece's name, so that the
        // ranges start level with the options; the heading in CompareText does the same job.
        RangeText.Text = "\n" + piece.Get_OptionRangeToString(false);
        CompareText.Text = Text("UnitEquipments_Compare") + "\n" + CompareLine(Manager.CompareOption(index, true)) + "\n" + CompareLine(Manager.CompareOption(index, false));
    }

    /// <summary>
    /// A gain needs its plus sign added, while a negative number brings its own minus: 5 reads "[
    /// +5 ]", -3 reads "[ -3 ]" and 0 reads "[ - ]".
    /// </summary>
    private static string CompareLine(int d) => d switch
    {
        > 0 => string.Format(CultureInfo.InvariantCulture, "[ <color=green>+{0}</color> ]", d),
        < 0 => string.Format(CultureInfo.InvariantCulture, "[ <color=red>{0}</color> ]", d),
        _ => "<color=grey>[ - ]</color>",
    };

    public void OnClick_EquipButton()
    {
        if (!Is_TargetWaiting()) return;
        // A weaker piece only brings up the warning. Nothing is changed or stored until the player
        // confirms, and cancelling leaves the piece waiting.
        if (Manager.IsLowerEquipment(currentTargetItemIndex))
        {
            WarningPanel.Show();
            return;
        }
        Equip_Target();
    }

    public void OnClick_ConfirmToEquipAnyway()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        WarningPanel.Hide();
        // Checked again because the answer comes later than the press that raised the warning.
        if (Is_TargetWaiting()) Equip_Target();
    }

    public void OnClick_CancelEquip()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        WarningPanel.Hide();
    }

    /// <summary>
    /// The common gate for equipping and salvaging: the buttons must be showing, and the selection
    /// must be an existing piece that is not settled yet. It is false during the reveal and the
    /// ending, when ResultButtons is hidden.
    /// </summary>
    private bool Is_TargetWaiting() =>
        ResultButtons.ActiveSelf && currentTargetItemIndex >= 0 && currentTargetItemIndex < RandomItemAmount && !LootSlots[currentTargetItemIndex].IsDealtWith;

    private void Equip_Target()
    {
        int index = currentTargetItemIndex;
        var slot = LootSlots[index];
        // Both buttons are blocked while the piece is settled; Show_Target sets them again for the
        // next piece.
        EquipButton.Interactable = false;
        SalvageButton.Interactable = false;
        // the record first, then the status: a crash between the two leaves a piece equipped that the
        // resume recognises in the record, never a piece marked equipped that the record lacks
        Manager.Equip(index);
        Binder.FBManager.Hurry_ReservedSave();
        // The slot is marked before FindNextEquipment runs, which looks for slots not dealt with
        // and would otherwise choose this piece again.
        slot.Show_Equipped(animated: true);
        Binder.SoundManager.PlaySFX(SFXType.Unlock);
        statuses[index] = EquipmentManager.LootStatus.Equipped;
        // False stores only the statuses; the pieces were stored when the chest was bought and do
        // not change.
        Set_BackUp(false);
        Update_EquipmentsInfo(OptionShowType.BaseOnly);
        FindNextEquipment();
    }

    public void OnClick_SalvageButton()
    {
        if (!Is_TargetWaiting()) return;
        int index = currentTargetItemIndex;
        var slot = LootSlots[index];
        // The amount is worked out once, so the slot, the currency and the text on the button
        // agree for this grade.
        int stones = Manager.Get_EnchantStoneAmountOnSalvage((int)Manager.CreatedUnitEquipments[index].EquipmentGrade);
        EquipButton.Interactable = false;
        SalvageButton.Interactable = false;
        slot.Show_Salvaged(stones, animated: true);
        Binder.DataManager.Add_Currency(CurrencyType.EnchantStone, stones, true);
        Binder.FBManager.Hurry_ReservedSave();
        Binder.SoundManager.PlaySFX(SFXType.OnSalvage);
        // Set after the stones are added, so a piece is not marked Salvaged before its stones have
        // been credited.
        statuses[index] = EquipmentManager.LootStatus.Salvaged;
        Set_BackUp(false);
        FindNextEquipment();
    }

    /// <summary>The old piece a new one replaced came back as stones (the floating text shows them).</summary>
    public void OnOldEquipmentAutoSalvage(int equippedItemGrade) =>
        Binder.DataManager.Add_Currency(CurrencyType.EnchantStone, Manager.Get_EnchantStoneAmountOnSalvage(equippedItemGrade), true);

    /// <summary>
    /// Runs when stones are added while the window is open, whether from salvage or from a replaced
    /// piece. An amount of zero or less refreshes the count without a floating text.
    /// </summary>
    public void OnAdd_EnchantStone(int amount)
    {
        Update_StoneCount();
        if (amount > 0) FloatingText.Show(amount);
    }

    /// <summary>
    /// Selects the leftmost piece still waiting, not the next one to the right: if piece 2 is
    /// settled while piece 0 still waits, the selection jumps back to 0. When none is left, the
    /// ending starts.
    /// </summary>
    private void FindNextEquipment()
    {
        for (int i = 0; i < RandomItemAmount; i++)
        {
            if (LootSlots[i].ActiveSelf && !LootSlots[i].IsDealtWith)
            {
                OnSelectLootEquipmentSlot(i);
                return;
            }
        }
        // Cleared before the ending so that keys and language changes no longer act on a settled
        // piece.
        currentTargetItemIndex = -1;
        StartRoutine(OpeningRoutine, EndOpening());
    }

    /// <summary>
    /// Every piece is dealt with. The backup goes only once the record holding the last piece is written,
    /// so a crash in between resumes an opening whose pieces all read as dealt with, and costs nothing.
    /// </summary>
    private IEnumerator EndOpening()
    {
        // Hidden first, which turns off taps, keys and both actions for the time the ending has to
        // wait.
        ResultButtons.Hide();
        yield return wait04;
        while (Binder.FBManager.IsRecordWriteInFlight) yield return Wait.Frame;
        Manager.Delete_BackUp();
        TargetText.Text = "";
        RangeText.Text = "";
        CompareText.Text = "";
        Arrow.Hide();
        SelectionFrame.Hide();
        ChestButton.Show();
        DrawBackButton.Show();
        ResultPanel.Hide();
        ChestIcon.Icon = "chest";
        // Cleared last, so that the window cannot be closed, nor a chest opened, while the record
        // is still being written and the backup still exists.
        isChestOpenning = false;
    }

    /// <summary>Stores the opening: the pieces with <paramref name="isInit"/>, the statuses always.</summary>
    public void Set_BackUp(bool isInit) => Manager.Set_BackUp(isInit, statuses);

    /// <summary>Shows an opening cut short where it stopped: the same pieces, those dealt with faded.</summary>
    public void OpenByBackup()
    {
        if (IsBusy) return;
        EnchantPanel.Close();
        // On success the code below relies on the manager holding the stored unit and pieces, with
        // statuses filled to match. On failure the window is not set up, and the survivor panel's
        // alert is opened instead.
        if (!Manager.Try_ReadBackUp(statuses))
        {
            Binder.UIManager.LobbyUI.MapSelectPanel.SurvivorMapInfoPanel.RemainingDrawAlertGroup.Open_Lost();
            return;
        }
        // Has to come before the loot is set up, because Open resets the amount, the selection and
        // the whole result area.
        Open(Manager.CurrentUnitType);
        ContentsMenu.Hide();
        ChestButton.Hide();
        DrawBackButton.Hide();
        DrawPanel.Show();
        Update_EquipmentsInfo(OptionShowType.BaseOnly);
        ChestIcon.Icon = "chest_open";
        RandomItemAmount = Manager.CreatedUnitEquipments.Count;
        // Setup_LootSlots clears statuses and fills it with Waiting, so the restored values are
        // copied out and put back afterwards. There may not be more of them than pieces, or the
        // write would run past the list.
        var keep = statuses.ToArray();
        Setup_LootSlots();
        for (int i = 0; i < keep.Length; i++) statuses[i] = keep[i];
        // Set only after Open, which returns at once when the window is busy.
        isChestOpenning = true;
        ResultPanel.Show();
        // An opening stopped in the middle can leave the panel, slots and arrow at scale 0, and no
        // tween grows them here, so the scales are set directly.
        ResultPanel.Scale = 1f;
        for (int i = 0; i < RandomItemAmount; i++)
        {
            var s = LootSlots[i];
            s.Show();
            s.Scale = 1f;
            var piece = Manager.CreatedUnitEquipments[i];
            if (statuses[i] == EquipmentManager.LootStatus.Equipped) s.Show_Equipped(animated: false);
            else if (statuses[i] == EquipmentManager.LootStatus.Salvaged) s.Show_Salvaged(Manager.Get_EnchantStoneAmountOnSalvage((int)piece.EquipmentGrade), animated: false);
        }
        Set_BackUp(false);
        ResultButtons.Show();
        Arrow.Show();
        Arrow.Scale = 1f;
        SelectionFrame.Show();
        // The first unsettled piece, or -1 if there is none. With Equipped, Waiting, Salvaged this
        // gives 1, and the player carries on there.
        int first = statuses.IndexOf(EquipmentManager.LootStatus.Waiting);
        if (first < 0)
        {
            // nothing was left to do: the opening only needed its ending
            currentTargetItemIndex = -1;
            StartRoutine(OpeningRoutine, EndOpening());
            return;
        }
        OnSelectLootEquipmentSlot(first, animated: false);
    }

    // ---- closing and keys -----------------------------------------------------------------------

    private void OnClick_CloseButton()
    {
        if (IsBusy)
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Close();
    }

    /// <summary>Refused while a chest opens or an enchant runs: neither may be left half done.</summary>
    public override void Close()
    {
        // Returns without a sound; OnClick_CloseButton makes the same check first in order to play
        // the denied sound.
        if (IsBusy) return;
        ResultPanel.Hide();
        EnchantPanel.Close();
        Hide();
    }

    /// <summary>Leaving the lobby closes the window; an opening in progress stays stored and resumes later.</summary>
    public override void Close_Immediately()
    {
        // The routine is stopped first so that it cannot go on changing a hidden window. The
        // backup is not deleted, which is what allows the opening to be resumed.
        StopRoutine(OpeningRoutine);
        EnchantPanel.Stop_Now();
        // Without this the window would stay busy, and both Open and OpenByBackup would refuse
        // from then on. Hide is called directly because Close refuses during an opening.
        isChestOpenning = false;
        Hide();
    }

    protected override void OnHide()
    {
        base.OnHide();
        // The survivor panel is redrawn after each hide, as equipment or a stored opening may have
        // changed. If LobbyUI is null, the refresh is skipped.
        Binder.UIManager.LobbyUI?.MapSelectPanel.SurvivorMapInfoPanel.Update_UI();
    }

    /// <summary>Esc steps back: the warning, then the chest or anvil to the menu, then the window; never mid-work.</summary>
    public override void OnEscape()
    {
        // Comes before the busy check because the warning only appears during an opening, when
        // IsBusy is true; the other way round, Esc could not dismiss it.
        if (WarningPanel.ActiveSelf) { OnClick_CancelEquip(); return; }
        if (IsBusy) { Binder.SoundManager.PlaySFX(SFXType.UI_Denied); return; }
        if (DrawPanel.ActiveSelf || EnchantPanel.ActiveSelf) { OnClick_BackButton(); return; }
        OnClick_CloseButton();
    }

    public override void OnKeys(InputState input)
    {
        // The topmost visible part takes the keys and returns, so one press cannot also reach what
        // lies beneath. This also lets D open the chest page from the menu and step right among
        // the loot.
        if (WarningPanel.ActiveSelf)
        {
            if (input.WasPressed(Key.Enter)) WarningConfirmButton.Click();
            return;
        }
        if (EnchantPanel.ActiveSelf)
        {
            EnchantPanel.OnKeys(input);
            return;
        }
        if (ContentsMenu.ActiveSelf)
        {
            if (input.WasPressed(Key.E)) EnchantMenuButton.Click();
            else if (input.WasPressed(Key.D)) DrawMenuButton.Click();
            return;
        }
        if (!DrawPanel.ActiveSelf) return;
        // Until the buttons show and a piece is selected, the loot keys do nothing; Enter opens a
        // chest only when no opening is running.
        if (ResultButtons.ActiveSelf && currentTargetItemIndex >= 0)
        {
            if (input.WasPressed(Key.Enter)) EquipButton.Click();
            else if (input.WasPressed(Key.S)) SalvageButton.Click();
            else if (input.WasPressed(Key.Left) || input.WasPressed(Key.A)) Step_Target(-1);
            else if (input.WasPressed(Key.Right) || input.WasPressed(Key.D)) Step_Target(+1);
        }
        else if (!isChestOpenning && input.WasPressed(Key.Enter)) ChestButton.Click();
    }

    /// <summary>The next waiting piece to the left or right, wrapping round.</summary>
    private void Step_Target(int dir)
    {
        // Starts one step away and stops before coming back to the selected piece, so with a
        // single piece the loop does not run and the selection stays.
        for (int k = 1; k < RandomItemAmount; k++)
        {
            // The remainder in C# keeps the sign, so the amount is added and the remainder taken
            // again. With 4 pieces, stepping left from 0 gives -1, then 3, the last piece.
            int i = ((currentTargetItemIndex + dir * k) % RandomItemAmount + RandomItemAmount) % RandomItemAmount;
            if (!LootSlots[i].IsDealtWith)
            {
                OnTap_LootSlot(i);
                return;
            }
        }
    }
}
