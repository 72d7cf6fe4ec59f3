/*
 * Runs one card slot through its life: free, holding a unit record, and free again. Set_Unit
 * paints the record through the inherited Show_Record, sets the steady shine and, for a new card,
 * starts the Arrival routine, which plays its effects one frame later. Deactive stops that
 * routine, drops the record and hides the slot, ready for the next Set_Unit. The slot object and
 * its Index stay the same throughout; only UnitData and the visuals change.
 */
using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Economy;

/// <summary>One slot of the hand. A slot is in use while it is shown.</summary>
public sealed class UnitCard : CardFace
{
    public const string CardTag = "UnitCard";
    public readonly Image BlackCover;
    public readonly Image RGradeEffectGroup;
    public readonly int Index;
    public bool isReservedParticleEffect;
    private const string ArrivalRoutine = "Arrival";
    // made once: a high card arrives many times a battle
    private readonly Action shineFaded;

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
        // Runs when the fade ends, by which time the slot may hold another card. An R or higher
        // card keeps its shine; in every case alpha returns to 1, since the fade left it at 0.
        shineFaded = () =>
        {
            if (UnitData != null && UnitData.UnitGrade <= UnitGrade.SSS) RGradeEffectGroup.SetActive(false);
            RGradeEffectGroup.Alpha = 1f;
        };
        SetActive(false);
    }

    public bool IsInUse => ActiveSelf;

    public void Set_Unit(UnitData data, bool isNew)
    {
        ArgumentNullException.ThrowIfNull(data);
        Show_Record(data);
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
        // The slot may have been emptied or refilled without an effect during the waited frame;
        // both clear the flag, so the arrival ends here.
        if (!isReservedParticleEffect || UnitData == null) yield break;
        isReservedParticleEffect = false;
        Scale = 0.8f;
        World.Tweens.ScaleWidget(this, 1f, 0.2f, Ease.OutBack).SetRealTime();
        // S to SSS flash once and fade; R and up keep the shine that Set_Unit switched on.
        if (UnitData.UnitGrade >= UnitGrade.S)
        {
            RGradeEffectGroup.SetActive(true);
            RGradeEffectGroup.Alpha = 1f;
            if (UnitData.UnitGrade <= UnitGrade.SSS)
                World.Tweens.Fade(RGradeEffectGroup, 0f, 0.6f).SetRealTime().OnComplete(shineFaded);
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
        UnitData = null;
        Hide();
    }

    public void Update_Language()
    {
        if (UnitData != null) NameText.Text = binder.LanguageManager.Get_ByKey("UnitType_" + UnitData.UnitType);
    }
}
