/*
 * Shows the cards held in battle and answers questions about them by grade and kind. CardFace
 * paints a unit record, UnitCard adds the state of a slot and its arrival effect, and
 * UnitCardPanel owns a fixed array of slots. UnitManager passes a new record to CreateNewCard,
 * which fills a free slot through Set_Unit and then places it. Array index and place on screen are
 * separate: rowOrder holds the visible order, and Layout_Row turns it into coordinates. Any change
 * to which slots are in use has to be followed by Layout_Row, or by clearing rowOrder when the
 * whole hand goes.
 */
using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Economy;

/// <summary>Looks shared by hand cards and the drag image, so both read the same at a glance.</summary>
public static class CardLook
{
    public const float SlotWidth = 136f, SlotHeight = 184f, SlotGap = 12f;
    public const float NameCoverAlpha = 0.45f;

    public static string Get_GradeName(UnitGrade grade) => UnitLooks.GradeNames[(int)grade];

    /// <summary>Shine size for R and up: R 0.7, RR 0.85, RRR 1.0, L 1.15; none below.</summary>
    public static float Get_ShineScale(UnitGrade grade) => 1f - 0.15f * (9 - (int)grade);
}

/// <summary>The face of a card: portrait, grade, name; used by the hand's slots and the drag image.</summary>
public class CardFace : Widget
{
    protected readonly Binder binder;
    public readonly Image Background;
    public readonly Label NameText;
    public readonly Label GradeTMP;
    public readonly UnitBadge Icon;
    public readonly Image Border;
    public readonly Image NameCover;
    /// <summary>
    /// Null means an empty face. Code that reads the record later, such as a routine or a tween
    /// callback, has to test it again.
    /// </summary>
    public UnitData? UnitData;

    public CardFace(Binder binder, Widget parent, string name, float x, float y) : base(parent, name, x, y, CardLook.SlotWidth, CardLook.SlotHeight)
    {
        this.binder = binder;
        Background = new Image(this, name + "_Background", 0, 0, Width, Height) { Color = Palette.PanelDark, CornerRadius = 18f, Shadow = 6f };
        Border = new Image(this, name + "_Border", 0, 0, Width, Height) { Color = Rgba.Clear, CornerRadius = 18f, BorderWidth = 5f };
        Icon = new UnitBadge(this, name + "_Icon", 18, 30, Width - 36);
        GradeTMP = new Label(this, name + "_Grade", 6, 6, 60, 40) { FontSize = 32f, Bold = true, Outline = true, Align = TextAlign.Left };
        NameCover = new Image(this, name + "_NameCover", 5, Height - 52, Width - 10, 47) { CornerRadius = 12f };
        NameText = new Label(this, name + "_Name", 8, Height - 52, Width - 16, 47) { FontSize = 24f, Bold = true, Outline = true };
    }

    /// <summary>Shows a record, or an empty face for none.</summary>
    public virtual void Show_Record(UnitData? data)
    {
        // Stored before the null test, so showing nothing also forgets the previous record.
        UnitData = data;
        if (data == null)
        {
            NameText.Text = "";
            GradeTMP.Text = "";
            Icon.SetActive(false);
            return;
        }
        var colour = binder.UnitManager.Get_UnitCardColorByGrade((int)data.UnitGrade);
        NameText.Text = binder.LanguageManager.Get_ByKey("UnitType_" + data.UnitType);
        GradeTMP.Text = CardLook.Get_GradeName(data.UnitGrade);
        GradeTMP.Color = colour;
        Icon.Set(data.UnitType, data.UnitGrade);
        Icon.SetActive(true);
        Border.BorderColor = colour;
        NameCover.Color = colour.WithAlpha(CardLook.NameCoverAlpha);
    }
}

/// <summary>One slot of the hand. A slot is in use while it is shown.</summary>
public sealed class UnitCard : CardFace
{
    public const string CardTag = "UnitCard";
    public readonly Image BlackCover;
    public readonly Image RGradeEffectGroup;
    public readonly int Index;
    /// <summary>
    /// True from Set_Unit with isNew until Arrival plays the effect or something cancels it.
    /// Clearing it is enough to make a waiting Arrival do nothing.
    /// </summary>
    public bool isReservedParticleEffect;
    private const string ArrivalRoutine = "Arrival";

    public UnitCard(Binder binder, Widget parent, int index, float x, float y) : base(binder, parent, "UnitCard" + index, x, y)
    {
        Index = index;
        Tag = CardTag;
        RaycastTarget = true;
        RGradeEffectGroup = new Image(this, Name + "_Shine", -10, -10, Width + 20, Height + 20)
        {
            Color = Rgba.Clear, CornerRadius = 24f, BorderWidth = 4f, BorderColor = Rgba.White.WithAlpha(0.55f),
        };
        BlackCover = new Image(this, Name + "_BlackCover", 0, 0, Width, Height) { Color = new Rgba(0f, 0f, 0f, 0.55f), CornerRadius = 18f };
        BlackCover.SetActive(false);
        // Use is judged by visibility, so hiding the new slot is what makes it start out free.
        SetActive(false);
    }

    public bool IsInUse => ActiveSelf;

    public void Set_Unit(UnitData data, bool isNew)
    {
        ArgumentNullException.ThrowIfNull(data);
        Show_Record(data);
        // Set on every fill, because a reused slot may still show the shine of its last card. R
        // and up shine for as long as they are held, while lower grades start without it.
        bool shine = data.UnitGrade > UnitGrade.SSS;
        RGradeEffectGroup.SetActive(shine);
        if (shine) RGradeEffectGroup.Scale = CardLook.Get_ShineScale(data.UnitGrade);
        BlackCover.SetActive(false);
        Show();
        isReservedParticleEffect = isNew;
        if (isNew) StartRoutine(ArrivalRoutine, Arrival());
    }

    private IEnumerator Arrival()
    {
        // one frame, so the row has put the card where it will stay
        yield return Wait.Frame;
        // Set_Card can refill this slot during the waited frame with isNew false, and Deactive can
        // empty it; in both cases the effect meant for the earlier card is dropped.
        if (!isReservedParticleEffect || UnitData == null) yield break;
        isReservedParticleEffect = false;
        Scale = 0.8f;
        World.Tweens.ScaleWidget(this, 1f, 0.2f, Ease.OutBack).SetRealTime();
        if (UnitData.UnitGrade >= UnitGrade.S)
        {
            RGradeEffectGroup.SetActive(true);
            RGradeEffectGroup.Alpha = 1f;
            // The callback reads the grade afresh, because the slot can change hands within the
            // 0.6 seconds of the fade. If an R card has moved in, its shine stays on and only the
            // alpha is restored.
            if (UnitData.UnitGrade <= UnitGrade.SSS)
                World.Tweens.Fade(RGradeEffectGroup, 0f, 0.6f).SetRealTime().OnComplete(() => { if (UnitData != null && UnitData.UnitGrade <= UnitGrade.SSS) RGradeEffectGroup.SetActive(false); RGradeEffectGroup.Alpha = 1f; });
        }
        if (UnitData.UnitGrade >= UnitGrade.R) binder.SoundManager.PlaySFX(SFXType.OnGetRGradeUnitCard);
    }

    public void OnSelected() => BlackCover.SetActive(true);

    public void OnDeselect() => BlackCover.SetActive(false);

    /// <summary>Frees the slot.</summary>
    public void Deactive()
    {
        isReservedParticleEffect = false;
        StopRoutine(ArrivalRoutine);
        BlackCover.SetActive(false);
        // Matches and Update_Language both test for a null record, so a freed slot is neither
        // counted nor renamed.
        UnitData = null;
        Hide();
    }

    public void Update_Language()
    {
        if (UnitData != null) NameText.Text = binder.LanguageManager.Get_ByKey("UnitType_" + UnitData.UnitType);
    }
}

/// <summary>
/// The hand: a fixed row of card slots along the bottom of the battle screen. A new card takes the lowest
/// free slot and goes to the end of the row, so the row reads in order of arrival.
/// </summary>
public sealed class UnitCardPanel : Image
{
    public const int DefaultSlotCount = 7;
    public const string InteractionTag = "UserInteractionPanel";
    public readonly UnitCard[] UnitCards;
    public UnitCard? lastCreatedUnitCard;
    private readonly Binder binder;
    /// <summary>
    /// Slots in use, oldest arrival first, which can differ from array order. With slots 0, 1 and 2
    /// held, freeing 0 and adding a card reuses slot 0 but shows the row as 1, 2, 0.
    /// </summary>
    private readonly List<UnitCard> rowOrder = new();

    public UnitCardPanel(Binder binder, Widget parent, int slotCount = DefaultSlotCount)
        : base(parent, "UnitCardPanel", 0, 1460, Canvas.ReferenceWidth, 220)
    {
        // With no slots Get_InventoryIsFull would be true from the start, and no card could ever
        // be bought.
        if (slotCount < 1) throw new ArgumentOutOfRangeException(nameof(slotCount), slotCount, "a hand has at least one slot");
        this.binder = binder;
        Tag = InteractionTag;
        RaycastTarget = true;
        Color = Palette.PanelDark.WithAlpha(0.85f);
        CornerRadius = 24f;
        // The array has to exist before the first SlotPosition call, which takes the slot count
        // from its length and would otherwise fall back to DefaultSlotCount.
        UnitCards = new UnitCard[slotCount];
        for (int i = 0; i < slotCount; i++)
        {
            var (x, y) = SlotPosition(i);
            _ = new Image(this, "CardSlot" + i, x, y, CardLook.SlotWidth, CardLook.SlotHeight)
            {
                Color = Palette.Panel.WithAlpha(0.6f), CornerRadius = 18f, BorderColor = Palette.PanelBorder, BorderWidth = 2f,
            };
        }
        // A second loop, so that every backdrop is added before any card; Layout_Row can later
        // move a card over any of them.
        for (int i = 0; i < slotCount; i++)
        {
            var (x, y) = SlotPosition(i);
            UnitCards[i] = new UnitCard(binder, this, i, x, y);
        }
        // the language can change mid-battle from the settings: the cards held take the new names
        binder.LanguageManager.LanguageChanged += Update_Language;
    }

    private (float X, float Y) SlotPosition(int position)
    {
        // Spacing depends on the number of slots, not of cards held, so places stay put as the
        // hand fills. Seven slots at the full step of 148 make a row of 148 * 6 + 136 = 1024,
        // centred in the panel. That step needs a width of at least 7 * 148 + 24 = 1060; below it
        // the step shrinks, and cards overlap once it falls under 136. The vertical offset is (220
        // - 184) / 2 = 18.
        int n = UnitCards?.Length ?? DefaultSlotCount;
        float step = MathF.Min(CardLook.SlotWidth + CardLook.SlotGap, (Width - 24f) / n);
        float row = step * (n - 1) + CardLook.SlotWidth;
        return ((Width - row) / 2f + step * position, (Height - CardLook.SlotHeight) / 2f);
    }

    /// <summary>
    /// The purchase clicks in UnitManager test this before they call Purchase, so a full hand costs
    /// no gold.
    /// </summary>
    public bool Get_InventoryIsFull()
    {
        foreach (var c in UnitCards) if (!c.IsInUse) return false;
        return true;
    }

    /// <summary>
    /// Gives the lowest free array index, or -1 when the hand is full.
    /// </summary>
    public int Get_FreeSlotIndex()
    {
        for (int i = 0; i < UnitCards.Length; i++) if (!UnitCards[i].IsInUse) return i;
        return -1;
    }

    /// <summary>The first free slot takes the record. The callers check for a full hand first.</summary>
    public void CreateNewCard(UnitData unitData, bool isEffectShow)
    {
        int i = Get_FreeSlotIndex();
        if (i < 0) throw new InvalidOperationException("the hand is full");
        var card = UnitCards[i];
        card.Set_Unit(unitData, isEffectShow);
        lastCreatedUnitCard = card;
        // Removed before it is added, so a slot never appears twice and a reused one goes to the
        // end of the row.
        rowOrder.Remove(card);
        rowOrder.Add(card);
        Layout_Row();
    }

    /// <summary>Puts a record into a slot without the arrival effect (a card swapped with a unit).</summary>
    public void Set_Card(UnitData unitData, int index)
    {
        var card = UnitCards[index];
        card.Set_Unit(unitData, false);
        if (!rowOrder.Contains(card)) rowOrder.Add(card);
        Layout_Row();
    }

    private void Layout_Row()
    {
        // Freed slots are dropped here rather than by each caller, so the cards after a gap close
        // up to the left.
        rowOrder.RemoveAll(c => !c.IsInUse);
        for (int k = 0; k < rowOrder.Count; k++)
        {
            var (x, y) = SlotPosition(k);
            rowOrder[k].X = x;
            rowOrder[k].Y = y;
        }
    }

    public void RemoveCard(UnitCard card)
    {
        card.Deactive();
        Layout_Row();
    }

    /// <summary>Empties every slot (each battle starts with an empty hand).</summary>
    public void RemoveCards()
    {
        foreach (var c in UnitCards) c.Deactive();
        rowOrder.Clear();
    }

    /// <summary>Empties up to amount slots of the grade, lowest slots first; returns how many went.</summary>
    public int RemoveCards(UnitGrade grade, int amount) => Remove(-1, grade, amount);

    public int RemoveCards(UnitType unitType, UnitGrade grade, int amount) => Remove((int)unitType, grade, amount);

    public void RemoveCard(UnitGrade grade) => Remove(-1, grade, 1);

    /// <summary>
    /// A negative kind matches every kind. The walk follows array order, not order of arrival, and
    /// an amount of zero or less removes nothing. The result can fall short of the amount: asked
    /// for 3 with 2 matching cards it returns 2, and UnitManager's Sacrifice takes the remaining 1
    /// from the board.
    /// </summary>
    private int Remove(int kind, UnitGrade grade, int amount)
    {
        int n = 0;
        for (int i = 0; i < UnitCards.Length && n < amount; i++)
        {
            var c = UnitCards[i];
            if (!Matches(c, kind, grade)) continue;
            c.Deactive();
            n++;
        }
        // Laid out once after the loop, and not at all when nothing was removed.
        if (n > 0) Layout_Row();
        return n;
    }

    private static bool Matches(UnitCard c, int kind, UnitGrade grade) =>
        c.IsInUse && c.UnitData != null && c.UnitData.UnitGrade == grade && (kind < 0 || (int)c.UnitData.UnitType == kind);

    public int Get_CardCountByGrade(UnitGrade grade) => Count(-1, grade);

    /// <summary>
    /// Passing -1 as the kind counts cards of every kind, since Matches skips the kind test for
    /// negative values.
    /// </summary>
    public int Get_CardCountByGrade(int unitTypeIndex, UnitGrade grade) => Count(unitTypeIndex, grade);

    private int Count(int kind, UnitGrade grade)
    {
        int n = 0;
        foreach (var c in UnitCards) if (Matches(c, kind, grade)) n++;
        return n;
    }

    public bool Has_LGradeCard(int unitTypeIndex) => Count(unitTypeIndex, UnitGrade.L) > 0;

    public void Update_Language()
    {
        // Free slots can be skipped, because Show_Record looks the name up again when they are
        // next filled.
        foreach (var c in UnitCards) if (c.IsInUse) c.Update_Language();
    }
}
