/*
 * Runs enchant attempts on the piece selected in the equipment window. Open waits for a choice,
 * and OnSelect_Equipment then fills in and shows the process area. Begin checks and pays for the
 * first attempt, Enchant draws and records its outcome, and EnchantAnim plays the swing and calls
 * OnEndEnchantAnim. That method shows the result, then either pays for another attempt in keep
 * mode or brings the buttons back. Update_EnchantInfo must run whenever the piece or the stones
 * change, because the payment and the draw use the cost and chance it stored.
 */
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>
/// The anvil of the equipment window: the chosen piece now and after one more level, the chance and the
/// stones an attempt costs, one attempt or keep going until stopped, out of stones or at the maximum. A
/// failed attempt costs only its stones.
/// </summary>
public sealed class EnchantPanel : Widget
{
    private readonly Binder binder;
    public readonly UnitEquipmentsPopupPanel UnitEquipmentsPopupPanel;
    public readonly Label SelectDescription;
    public readonly Widget ProcessPanel;
    public readonly EquipmentSlot CurrentEquipmentSlot, PreviewEquipmentSlot;
    public readonly Button BackButton, EnchantButton, KeepEnchantButton, StopButton;
    public readonly Label CurrentEnchantStoneText, CostEnchantStoneText, EnchantChanceText, MaxInfoText;
    public readonly Widget MaxedInfo;
    public readonly EnchantAnim EnchantAnim;
    public readonly EnchantResultTextGroup EnchantSuccessTextGroup, EnchantFailTextGroup;

    public bool isKeepEnchant;
    /// <summary>
    /// Cost and chance are snapshots taken by Update_EnchantInfo: Begin and OnEndEnchantAnim pay
    /// this cost, and Enchant draws against this chance.
    /// </summary>
    public int CostEnchantStone;
    public float EnchantChance;
    public UnitEquipment? curUnitEquipment;
    /// <summary>
    /// True from a paid Begin until OnEndEnchantAnim finds no further attempt to make, or until
    /// Stop_Now. It stays true between the attempts of a keep run, so Begin cannot start a second
    /// swing there.
    /// </summary>
    public bool IsEnchanting { get; private set; }
    /// <summary>
    /// Drawn when the swing starts and read when it ends, so it has to survive the whole animation.
    /// </summary>
    public bool lastResult;

    /// <summary>Attempts made since the panel was opened (the keep-going tests and the log read it).</summary>
    public int AttemptCount { get; private set; }

    public EnchantPanel(Binder binder, Widget parent, UnitEquipmentsPopupPanel window) : base(parent, "EnchantPanel", 0, 620, UnitEquipmentsPopupPanel.CardWidth, 1140)
    {
        this.binder = binder;
        UnitEquipmentsPopupPanel = window;
        var lang = binder.LanguageManager;
        SelectDescription = UiKit.Label(this, "EnchantSelectDescription", 40, 200, 920, 200, 40f, "UnitEquipmentsPopupPanel_SelectDescription", lang);
        SelectDescription.Color = Palette.Gold;
        SelectDescription.Wrap = true;

        ProcessPanel = new Widget(this, "EnchantProcessPanel", 0, 0, UnitEquipmentsPopupPanel.CardWidth, 1000);
        var now = UiKit.Label(ProcessPanel, "EnchantNowTitle", 60, 0, 300, 40, 28f, "EnchantPanel_Current", lang);
        now.Color = Palette.TextDim;
        var next = UiKit.Label(ProcessPanel, "EnchantNextTitle", 640, 0, 300, 40, 28f, "EnchantPanel_Preview", lang);
        next.Color = Palette.Success;
        // Index 0 only picks the icon these two slots start with; Show_Piece replaces it with the
        // icon of the piece's own type.
        CurrentEquipmentSlot = new EquipmentSlot(binder, ProcessPanel, "EnchantCurrentSlot", 0, 60, 44);
        PreviewEquipmentSlot = new EquipmentSlot(binder, ProcessPanel, "EnchantPreviewSlot", 0, 640, 44);
        // These slots are buttons by type but only display a piece here, so they take no clicks.
        CurrentEquipmentSlot.Interactable = false;
        PreviewEquipmentSlot.Interactable = false;
        _ = new Image(ProcessPanel, "EnchantArrow", 440, 150, 120, 100) { Icon = "arrow", IconColor = Palette.Success };
        MaxInfoText = UiKit.Label(ProcessPanel, "EnchantMaxInfo", 380, 270, 240, 110, 30f);
        MaxInfoText.Color = Palette.TextDim;
        // Has the same position and size as the preview slot, so it covers the preview of a level
        // that cannot be reached.
        MaxedInfo = new Image(ProcessPanel, "EnchantMaxedInfo", 640, 44, 300, 400) { Color = Palette.Background.WithAlpha(0.85f), CornerRadius = 24f };
        var maxed = UiKit.Label(MaxedInfo, "EnchantMaxedText", 0, 150, 300, 100, 40f, "EnchantPanel_MaxedEnchant", lang);
        maxed.Bold = true;
        maxed.Color = Palette.Gold;
        maxed.Wrap = true;

        var infoBox = new Image(ProcessPanel, "EnchantInfoBox", 60, 470, 880, 150) { Color = Palette.PanelDark, CornerRadius = 24f };
        var chanceTitle = UiKit.Label(infoBox, "EnchantChanceTitle", 0, 10, 290, 44, 26f, "EnchantPanel_Chance", lang);
        chanceTitle.Color = Palette.TextDim;
        EnchantChanceText = UiKit.Label(infoBox, "EnchantChanceText", 0, 54, 290, 86, 56f);
        EnchantChanceText.Bold = true;
        EnchantChanceText.Color = Palette.Success;
        var costTitle = UiKit.Label(infoBox, "EnchantCostTitle", 295, 10, 290, 44, 26f, "EnchantPanel_Cost", lang);
        costTitle.Color = Palette.TextDim;
        _ = new Image(infoBox, "EnchantCostIcon", 330, 66, 60, 60) { Icon = "stone", IconColor = EquipmentLook.Stone };
        CostEnchantStoneText = UiKit.Label(infoBox, "EnchantCostText", 395, 54, 180, 86, 52f);
        CostEnchantStoneText.Bold = true;
        CostEnchantStoneText.Color = EquipmentLook.Stone;
        CostEnchantStoneText.Align = TextAlign.Left;
        var haveTitle = UiKit.Label(infoBox, "EnchantHaveTitle", 590, 10, 290, 44, 26f, "Common_EnchantStone", lang);
        haveTitle.Color = Palette.TextDim;
        CurrentEnchantStoneText = UiKit.Label(infoBox, "EnchantStoneText", 590, 54, 290, 86, 52f);
        CurrentEnchantStoneText.Bold = true;
        CurrentEnchantStoneText.Color = EquipmentLook.Stone;

        EnchantButton = UiKit.Button(ProcessPanel, "EnchantButton", 60, 660, 420, 150, EquipmentLook.Stone, "Common_Enchant", lang, 46f);
        KeepEnchantButton = UiKit.Button(ProcessPanel, "KeepEnchantButton", 520, 660, 420, 150, Palette.Arcana, "UnitEquipmentsPopupPanel_KeepEnchant", lang, 40f);
        // Shares its rectangle with KeepEnchantButton, so the two must not show together: Enchant
        // hides that one during a swing, and this one shows only during a keep run.
        StopButton = UiKit.Button(ProcessPanel, "EnchantStopButton", 520, 660, 420, 150, Palette.Danger, "UnitEquipmentsPopupPanel_Stop", lang, 46f);
        EnchantButton.Clicked += OnClick_Enchant;
        KeepEnchantButton.Clicked += OnClick_KeepEnchantButton;
        StopButton.Clicked += OnClick_StopButton;
        StopButton.Hide();

        // The hammer receives this panel before the two text groups exist. That works because its
        // constructor only stores the reference, and the groups are first read in Set_AnimSpeed.
        EnchantAnim = new EnchantAnim(binder, ProcessPanel, this);
        EnchantSuccessTextGroup = new EnchantResultTextGroup(ProcessPanel, "EnchantSuccess", "EnchantPanel_Success", Palette.Success, lang);
        EnchantFailTextGroup = new EnchantResultTextGroup(ProcessPanel, "EnchantFail", "EnchantPanel_Fail", Palette.Danger, lang);

        BackButton = UiKit.Button(this, "EnchantBack", 40, 1010, 240, 100, Palette.Neutral, "Common_Back", lang);
        BackButton.Clicked += () => UnitEquipmentsPopupPanel.OnClick_BackButton();

        // stones spent or earned while the panel shows (a purchase here, a salvage elsewhere) update it
        binder.DataManager.CurrencyChanged += c => { if (c == CurrencyType.EnchantStone && ActiveInHierarchy && ProcessPanel.ActiveSelf) Update_EnchantInfo(); };
        Hide();
    }

    private EquipmentManager Manager => binder.EquipmentManager;
    /// <summary>
    /// The selection lives in the window, so the window's unit and type must be set before
    /// OnSelect_Equipment or Update_EnchantInfo reads them.
    /// </summary>
    private int Type => UnitEquipmentsPopupPanel.CurrentEquipmentType;

    public void Open()
    {
        isKeepEnchant = false;
        IsEnchanting = false;
        AttemptCount = 0;
        // Has to come before the lines below: it enables the buttons and writes the cost and
        // maximum texts, which are then blanked until a slot is chosen.
        Update_EnchantInfo();
        EnchantButton.Interactable = false;
        KeepEnchantButton.Interactable = false;
        CostEnchantStoneText.Text = "-";
        ProcessPanel.Hide();
        Show();
        SelectDescription.Show();
        foreach (var s in UnitEquipmentsPopupPanel.EquipmentSlots) s.Set_Blink(true);
        EnchantSuccessTextGroup.Hide();
        EnchantFailTextGroup.Hide();
        BackButton.Show();
        EnchantButton.Show();
        KeepEnchantButton.Show();
        StopButton.Hide();
        MaxInfoText.Text = "";
    }

    public void OnSelect_Equipment()
    {
        Update_EnchantInfo();
        foreach (var s in UnitEquipmentsPopupPanel.EquipmentSlots) s.Set_Blink(false);
        SelectDescription.Hide();
        ProcessPanel.Show();
    }

    /// <summary>The chosen piece as the record holds it, what an attempt costs and its chance, and whether one can be made.</summary>
    public void Update_EnchantInfo()
    {
        // A bare slot must still yield a piece whose IsEmpty is true, since Set_Equipment throws
        // on null.
        var piece = Manager.Get_UnitEquipment(UnitEquipmentsPopupPanel.CurrentUnitType, Type);
        curUnitEquipment = piece;
        CurrentEquipmentSlot.Set_Equipment(piece);
        int max = Manager.Get_MaxEnchant(Type);
        MaxInfoText.Text = string.Format(CultureInfo.InvariantCulture, binder.LanguageManager.Get_ByKey("EnchantPanel_MaxInfo"), max);
        bool maxed = piece.IsMaxEnchant();
        MaxedInfo.SetActive(maxed);
        // The preview is filled with Enchant + 1 even at the maximum, where MaxedInfo lies over
        // it.
        PreviewEquipmentSlot.Set_EnchantPreviewEquipment(piece);
        var inv = CultureInfo.InvariantCulture;
        int stones = binder.DataManager.Save.EnchantStone;
        CurrentEnchantStoneText.Text = stones.ToString("#,##0", inv);
        CostEnchantStone = Manager.Get_EnchantStoneCost(Type);
        CostEnchantStoneText.Text = "-" + CostEnchantStone.ToString("#,##0", inv);
        EnchantChance = Manager.Get_EnchantChance(Type, piece.Enchant);
        EnchantChanceText.Text = maxed ? "-" : EnchantChance.ToString("P0", LanguageManager.Numbers);
        // Having exactly the cost is enough: with a cost of 10, 10 stones enable both buttons and
        // 9 do not. Keep mode follows the same rule because it needs only its first attempt paid
        // to begin.
        bool can = !piece.IsEmpty && !maxed && stones >= CostEnchantStone;
        EnchantButton.Interactable = can;
        KeepEnchantButton.Interactable = can;
    }

    public void OnClick_Enchant() => Begin(keep: false);

    public void OnClick_KeepEnchantButton() => Begin(keep: true);

    private void Begin(bool keep)
    {
        if (IsEnchanting || !ProcessPanel.ActiveSelf) return;
        var piece = curUnitEquipment;
        // Purchase stands last in the chain, so stones are spent only once the piece is known to
        // be present and below its maximum.
        if (piece == null || piece.IsEmpty || piece.IsMaxEnchant() || !binder.DataManager.Purchase(CurrencyType.EnchantStone, CostEnchantStone))
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        IsEnchanting = true;
        // Switched off after the payment, because the CurrencyChanged handler runs
        // Update_EnchantInfo, which may enable both buttons again.
        EnchantButton.Interactable = false;
        KeepEnchantButton.Interactable = false;
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        isKeepEnchant = keep;
        // Must precede Enchant, since the timeline picks its set of waits from Speed once, as it
        // starts.
        EnchantAnim.Set_AnimSpeed(keep);
        StopButton.SetActive(keep);
        Enchant();
    }

    /// <summary>Stops keep mode; the attempt under the hammer finishes as usual.</summary>
    public void OnClick_StopButton()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // Only the flag changes, so the current swing keeps its 1.5 speed to the end, and
        // OnEndEnchantAnim then sees false and restores the buttons.
        isKeepEnchant = false;
        StopButton.Hide();
    }

    /// <summary>One attempt, paid already: the outcome is drawn now and the hammer shows it.</summary>
    private void Enchant()
    {
        BackButton.Hide();
        EnchantButton.Hide();
        KeepEnchantButton.Hide();
        EnchantSuccessTextGroup.Hide();
        EnchantFailTextGroup.Hide();
        AttemptCount++;
        var random = binder.Random;
        lastResult = Util.Get_RandomResult(random, EnchantChance, 1f);
        if (lastResult)
        {
            // The level is recorded before the hammer moves, so a swing cut short by Stop_Now
            // still counts. Nothing here redraws the slots; OnEndEnchantAnim does that.
            Manager.Add_Enchant(UnitEquipmentsPopupPanel.CurrentUnitType, Type);
            // A second draw, made only after a success, which decides between the gold and the
            // plain sparks.
            EnchantAnim.isPerfect = Util.Get_RandomResult(random, 0.5f, 1f);
        }
        else EnchantAnim.isPerfect = false;
        EnchantAnim.Play();
    }

    public void OnEndEnchantAnim()
    {
        if (lastResult)
        {
            EnchantSuccessTextGroup.Show_Result();
            binder.SoundManager.PlaySFX(SFXType.Unit_Promoted);
        }
        else EnchantFailTextGroup.Show_Result();
        // Must run before the keep check, which relies on the new level, cost and chance.
        Update_EnchantInfo();
        UnitEquipmentsPopupPanel.Update_EquipmentsInfo(OptionShowType.Total);
        if (isKeepEnchant)
        {
            // Each further attempt is paid here, not in Begin. With 25 stones and a cost of 10,
            // Begin leaves 15, the first pass here leaves 5 and the second cannot pay, so the run
            // ends after two attempts without the denied sound.
            if (curUnitEquipment is { } piece && !piece.IsMaxEnchant() && binder.DataManager.Purchase(CurrencyType.EnchantStone, CostEnchantStone))
            {
                // This restarts the hammer's routine from inside its own last step, which loses
                // nothing because the timeline has no work after OnEndAnim.
                Enchant();
                return;
            }
            // Cleared so that Space starts a new run next time instead of clicking Stop.
            isKeepEnchant = false;
        }
        EnchantAnim.Hide();
        StopButton.Hide();
        BackButton.Show();
        EnchantButton.Show();
        KeepEnchantButton.Show();
        IsEnchanting = false;
        Update_EnchantInfo();
    }

    /// <summary>
    /// Leaves a running swing and its flags alone, which is why Stop_Now deals with those first.
    /// </summary>
    public void Close()
    {
        foreach (var s in UnitEquipmentsPopupPanel.EquipmentSlots) s.Set_Blink(false);
        EnchantSuccessTextGroup.Hide();
        EnchantFailTextGroup.Hide();
        Hide();
    }

    /// <summary>The window is leaving the screen: the swing stops where it is (its attempt is already paid and recorded).</summary>
    public void Stop_Now()
    {
        // A timeline left running would reach OnEndEnchantAnim, which in keep mode pays for
        // another attempt. The buttons hidden by Enchant come back in Open.
        EnchantAnim.Stop();
        isKeepEnchant = false;
        IsEnchanting = false;
        Close();
    }

    /// <summary>E enchants once, Space starts or stops keep-going; Esc belongs to the window.</summary>
    public void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Space))
        {
            // Tested first because both flags are true during a keep run. After Stop, Space does
            // nothing until the swing ends.
            if (isKeepEnchant) StopButton.Click();
            else if (!IsEnchanting) KeepEnchantButton.Click();
        }
        else if (input.WasPressed(Key.E) || input.WasPressed(Key.Enter)) EnchantButton.Click();
        else if (!IsEnchanting && (input.WasPressed(Key.Left) || input.WasPressed(Key.Right)))
        {
            int dir = input.WasPressed(Key.Left) ? -1 : 1;
            for (int k = 1; k <= 3; k++)
            {
                // Adding 3 keeps the index in 0 to 2, as % can give a negative result: from type
                // 0, Left tries 2, then 1, then 0 itself.
                int i = ((Type + dir * k) % 3 + 3) % 3;
                // An empty slot has a grade below 0 and is passed over; if no slot is filled, the
                // selection stays as it is.
                if (Manager.Get_Grade(UnitEquipmentsPopupPanel.CurrentUnitType, i) >= 0)
                {
                    UnitEquipmentsPopupPanel.OnClick_EquipmentSlot(i);
                    return;
                }
            }
        }
    }
}
