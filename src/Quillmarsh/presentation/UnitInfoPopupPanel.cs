using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>
/// The battle's unit information: what the touched unit does now (damage, speed or casting time, range,
/// critical chance, with what its grade and tile add), how many enemies it has killed, its kind's two arcana
/// cards, and the dice promotion with its hold-to-repeat button. Its range is drawn on the board while it
/// is open, and the card sits above or below the board so the unit and its ring stay in sight.
/// </summary>
public sealed class UnitInfoPopupPanel : PopupPanel, IUpdatable
{
    public const float CardWidth = 1000f, CardHeight = 860f;
    /// <summary>A unit above this canvas height gets the card below the board, else above it.</summary>
    public const float PlacementSplit = 900f;
    public const float CardMargin = 30f;

    public readonly Label NameText;
    public readonly Label Grade;
    public readonly UnitBadge UnitPortrait;
    public readonly Label AttributeFactors;
    public readonly Label AttributeValues;
    public readonly Label KillCountTitle;
    public readonly Label KillCountValue;
    public readonly Label Chance;
    public readonly Label Cost;
    public readonly ArcanaCardDisplay[] CardDisplays = new ArcanaCardDisplay[2];
    public readonly PromotionButton PromotionButton;
    public readonly Widget MaxRankCover;
    public readonly Button CloseButton;
    public readonly Button BlackCover;
    /// <summary>The shine that plays over the promote button on a success.</summary>
    public readonly Image PromoEffectPS;
    /// <summary>A bright ring on the board at the edge of the unit's reach.</summary>
    public readonly SceneObject RadarRing;

    /// <summary>Result text colours: success, failure.</summary>
    public static readonly Rgba[] PromotionResultTextColors = { Rgba.Hex("#FFC93C"), Rgba.Hex("#9AA5B1") };

    public UnitBase? TargetUnitBase;
    public UnitType targetType;
    public UnitGrade targetGrade;
    public ArcanaCardType cardType1, cardType2;

    private readonly List<PromotionResultText> resultTexts = new(8);
    private readonly Widget resultLayer;
    private int shownKills = -1;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public UnitInfoPopupPanel(Binder binder, Widget parent) : base(binder, parent, "UnitInfoPopupPanel", CardWidth, CardHeight, null)
    {
        var lang = binder.LanguageManager;
        // the board stays readable under a lighter veil: the unit and its range are part of what is shown
        VeilImage.Color = Palette.Veil.WithAlpha(0.3f);
        BlackCover = new Button(VeilImage, "UnitInfoBlackCover", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Rgba.Clear, PressDepth = 0f, Shadow = 0f };
        BlackCover.Clicked += OnClick_Close;

        UnitPortrait = new UnitBadge(Card, "UnitPortrait", 40, 36, 150);
        NameText = Title;
        NameText.SetRect(215, 30, 520, 70);
        NameText.Align = TextAlign.Left;
        NameText.FontSize = 52f;
        Grade = UiKit.Label(Card, "Grade", 215, 100, 200, 86, 68f);
        Grade.Align = TextAlign.Left;
        Grade.Bold = true;
        Grade.Outline = true;

        var kills = new Image(Card, "KillCountBox", 740, 40, 150, 140) { Color = Palette.PanelDark, CornerRadius = 20f };
        KillCountTitle = UiKit.Label(kills, "KillCountTitle", 6, 8, 138, 40, 26f, "UnitStats_KillCount", lang);
        KillCountTitle.Color = Palette.TextDim;
        KillCountValue = UiKit.Label(kills, "KillCountValue", 6, 50, 138, 80, 52f);
        KillCountValue.Bold = true;
        KillCountValue.Color = Palette.Danger;

        CloseButton = UiKit.Button(Card, "UnitInfoClose", 904, 20, 76, 76, Palette.Neutral);
        CloseButton.CornerRadius = 38f;
        _ = new Image(CloseButton, "Icon", 18, 18, 40, 40) { Icon = "close", IconColor = Palette.Text };
        CloseButton.Clicked += OnClick_Close;

        var stats = new Image(Card, "StatsBox", 40, 210, 920, 300) { Color = Palette.PanelDark, CornerRadius = 22f };
        AttributeFactors = UiKit.Label(stats, "AttributeFactors", 30, 10, 420, 280, 40f);
        AttributeFactors.Align = TextAlign.Left;
        AttributeFactors.Color = Palette.TextDim;
        AttributeValues = UiKit.Label(stats, "AttributeValues", 380, 10, 510, 280, 40f);
        AttributeValues.Align = TextAlign.Right;

        for (int i = 0; i < 2; i++) CardDisplays[i] = new ArcanaCardDisplay(Card, "ArcanaCard" + (i + 1), 40 + i * 470, 530);

        var promo = new Widget(Card, "PromotionGroup", 40, 690, 920, 150);
        Chance = UiKit.Label(promo, "Chance", 0, 0, 440, 150, 34f);
        Chance.Align = TextAlign.Left;
        PromotionButton = new PromotionButton(binder, this, promo, 470, 5, 450, 140);
        Cost = PromotionButton.CostText;
        PromoEffectPS = new Image(promo, "PromoEffect", 450, -15, 490, 180) { Color = Rgba.Clear, CornerRadius = 40f, BorderWidth = 8f, BorderColor = Palette.Gold };
        PromoEffectPS.SetActive(false);
        // the results rise from the promote button itself, short of the arcana cards above it
        resultLayer = new Widget(promo, "PromotionResults", 470, 5, 450, 140);

        MaxRankCover = new Image(promo, "MaxLvCover", 0, 0, 920, 150) { Color = Palette.PanelDark, CornerRadius = 24f, BorderColor = Palette.Gold, BorderWidth = 3f, RaycastTarget = true };
        var max = UiKit.Label(MaxRankCover, "MaxRankText", 0, 0, 920, 150, 48f, "UnitStats_MaxRank", lang);
        max.Bold = true;
        max.Color = Palette.Gold;
        MaxRankCover.SetActive(false);
        PromotionButton.MaxLvCover = MaxRankCover;

        RadarRing = new SceneObject(binder.World, "UnitInfoRadarRing", binder.WorldPositionGroup)
        {
            Look = new Look { Shape = ShapeKind.Ring, Color = Palette.Diamond.WithAlpha(0.85f), Size = Vector3.One, RingWidth = 0.04f, Unlit = true },
        };
        RadarRing.SetActive(false);

        binder.UnitManager.PromotionResolved += (unit, ok) =>
        {
            if (!IsOpen || unit != TargetUnitBase) return;
            if (ok) OnPromoSuccess(); else OnPromoFail();
        };
        binder.PlacementManager.UnitPopupRequested += Open;
        binder.LanguageManager.LanguageChanged += () => { if (IsOpen) Update_UI(); };
    }

    public bool IsShowingMaxRank => MaxRankCover.ActiveSelf;

    /// <summary>Whether a screen point lies on the popup's card (the veil around it does not count).</summary>
    public bool IsOverCard(Vector2 screenPoint)
    {
        var canvas = Binder.UIManager.PopupCanvas;
        canvas.ScreenWidth = World.ScreenWidth; canvas.ScreenHeight = World.ScreenHeight;
        return Card.Contains(canvas.ScreenToCanvas(screenPoint));
    }

    public void Open(UnitBase unitBase)
    {
        ArgumentNullException.ThrowIfNull(unitBase);
        if (IsOpen && TargetUnitBase != unitBase) Hide_Target();
        TargetUnitBase = unitBase;
        Binder.TutorialManager.Open(8);
        Update_UI();
        Place_Card();
        Show_Radar();
        if (!IsOpen) Present();
    }

    /// <summary>Everything the popup shows, read again from the unit (after a promotion, a language change).</summary>
    public void Update_UI()
    {
        var unit = TargetUnitBase;
        if (unit == null) return;
        var data = unit.UnitData;
        targetType = data.UnitType;
        targetGrade = data.UnitGrade;
        UnitPortrait.Set(targetType, targetGrade);
        NameText.Text = Text("UnitType_" + targetType);
        Grade.Text = CardLook.Get_GradeName(targetGrade);
        Grade.Color = UnitLooks.Get_GradeColour(targetGrade);

        AttributeFactors.Text = string.Join("\n",
            Text("UnitStats_AttackType"), Text("UnitStats_Damage"),
            Text(data.AttackType == AttackType.Magic ? "UnitStats_CastingTime" : "UnitStats_AttackSpeed"),
            Text("UnitStats_Range"), Text("UnitStats_Crit"));
        AttributeValues.Text = Get_AttributeValues(Binder, unit);

        bool maxed = targetGrade >= UnitGrade.RRR;
        MaxRankCover.SetActive(maxed);
        if (!maxed)
        {
            float chance = Binder.UnitManager.Get_PromotionChance(targetGrade);
            Chance.Text = $"{Text("UnitInfo_Chance")}\n<size=56><b>{chance.ToString("0%", Inv)}</b></size>";
            Cost.Text = Binder.UnitManager.Get_PromoteCost(targetGrade).ToString(Inv);
        }

        var arcana = Binder.arcanaCardManager;
        cardType1 = arcana.Get_ArcanaCardTypeByUnitType(targetType, true);
        cardType2 = arcana.Get_ArcanaCardTypeByUnitType(targetType, false);
        CardDisplays[0].Set(Binder, cardType1);
        CardDisplays[1].Set(Binder, cardType2);
        Update_KillCount();
    }

    /// <summary>
    /// The five value lines: attack type; damage with the tile and L bonus (and the share the grade and
    /// bonus add); casting time with its reductions for magic kinds, else the seed speed with the grade's
    /// share; range with the tile buff; critical chance.
    /// </summary>
    public static string Get_AttributeValues(Binder b, UnitBase unit)
    {
        var data = unit.UnitData;
        var arcana = b.arcanaCardManager;
        var lines = new string[5];
        lines[0] = "<b>" + b.LanguageManager.Get_ByKey("AttackType_" + data.AttackType) + "</b>";

        float bonus = unit.TileBuff_DamageUpMultiplier + 0.1f * b.UnitManager.Get_LGradeOnTileCount();
        int damage = MathUtil.RoundToInt(unit.Damage * bonus);
        float damageShare = UnitData.Get_GradeDamageMultiplier(data.UnitGrade) * bonus;
        lines[1] = damage.ToString(Inv) + (damageShare > 1f ? string.Format(Inv, " (+{0:0%})", damageShare - 1f) : "");

        if (data.AttackType == AttackType.Magic)
        {
            float multiplier = UnitData.Get_GradeCastingTimeMultiplier(data.UnitGrade) * (1f - arcana.Get_Values(ArcanaCardType.Magic_CastCD, true, false));
            if (data.UnitType == UnitType.Wizard) multiplier *= 1f - arcana.Get_Values(ArcanaCardType.Wizard_Casting, true, false);
            float cast = UnitData.Get_SeedCastingTime() * multiplier;
            lines[2] = cast.ToString("F1", Inv) + (multiplier < 1f ? string.Format(Inv, " (-{0}%)", MathUtil.RoundToInt((1f - multiplier) * 100f)) : "");
        }
        else
        {
            float speedShare = UnitData.Get_GradeASPDMultiplier(data.UnitGrade);
            lines[2] = UnitData.Get_SeedASPD(data.UnitType).ToString("F1", Inv) + (speedShare > 1f ? string.Format(Inv, " (+{0:0%})", speedShare - 1f) : "");
        }

        float range = unit.TileBuff_RangeUpMultiplier * data.Range;
        int seedRange = UnitData.Get_SeedRange(data.UnitType);
        lines[3] = range.ToString("F1", Inv) + (range > seedRange ? string.Format(Inv, " (+{0:0%})", range / seedRange - 1f) : "");
        lines[4] = unit.CriticalHitChance.ToString("0%", Inv);
        return string.Join("\n", lines);
    }

    public void Update_KillCount()
    {
        if (TargetUnitBase == null) return;
        shownKills = TargetUnitBase.KillCount;
        KillCountValue.Text = shownKills.ToString("#,##0", Inv);
    }

    /// <summary>Below the board for a unit in its upper part, above it for one lower down.</summary>
    private void Place_Card()
    {
        float y = Canvas.ReferenceHeight - CardHeight - CardMargin;
        var cam = World.ActiveCamera;
        if (cam != null && TargetUnitBase != null)
        {
            // the battle camera works in canvas units (the touch handler casts its rays from canvas points)
            float unitY = cam.WorldToScreen(TargetUnitBase.Position).Y;
            if (!float.IsNaN(unitY) && unitY >= PlacementSplit) y = CardMargin;
        }
        Card.Y = y;
    }

    private void Show_Radar()
    {
        var unit = TargetUnitBase!;
        unit.UR.Show(false, true);
        float d = 2f * unit.UR.WorldRadius;
        RadarRing.LocalScale = new Vector3(d, 1f, d);
        RadarRing.Position = unit.Position + new Vector3(0f, 0.02f, 0f);
        RadarRing.Show();
    }

    private void Hide_Target()
    {
        if (TargetUnitBase != null && TargetUnitBase.ActiveInHierarchy) TargetUnitBase.UR.Show(false, false);
        RadarRing.Hide();
    }

    /// <summary>The promote action, once: pay the dice and roll, or refuse when short. Nothing at RRR and L.</summary>
    public void OnClick_PromoteButton()
    {
        var unit = TargetUnitBase;
        if (unit == null || !unit.ActiveInHierarchy || unit.Grade >= UnitGrade.RRR) return;
        if (!Binder.DataManager.Purchase(CurrencyType.Dice, Binder.UnitManager.Get_PromoteCost(unit.Grade)))
        {
            // the button acts on its press (and repeats while held), so it is shaken here, not on the release
            Binder.UIManager.Refusals.Shake_Widget(PromotionButton);
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        Binder.UIManager.GameUI.Update_UI();
        Binder.UnitManager.PromoteUnit(unit);
    }

    public void OnPromoSuccess()
    {
        PromoEffectPS.Show();
        PromoEffectPS.Alpha = 1f;
        PromoEffectPS.Scale = 0.9f;
        World.Tweens.Kill(PromoEffectPS);
        World.Tweens.ScaleWidget(PromoEffectPS, 1.15f, 0.35f, Ease.OutCubic).SetRealTime();
        World.Tweens.Fade(PromoEffectPS, 0f, 0.35f).SetRealTime().OnComplete(PromoEffectPS.Hide);
        Get_ResultText().Show(true);
        Update_UI();
        Show_Radar(); // a promotion can reach further (the range upgrade counts at every grade)
    }

    public void OnPromoFail() => Get_ResultText().Show(false);

    private PromotionResultText Get_ResultText()
    {
        foreach (var t in resultTexts) if (!t.ActiveSelf) return t;
        var made = new PromotionResultText(Binder, resultLayer, "PromotionResultText" + resultTexts.Count);
        resultTexts.Add(made);
        return made;
    }

    /// <summary>The pooled result texts now showing (for the tests and the pool's size).</summary>
    public int ActiveResultTextCount
    {
        get
        {
            int n = 0;
            foreach (var t in resultTexts) if (t.ActiveSelf) n++;
            return n;
        }
    }

    public int ResultTextPoolSize => resultTexts.Count;

    private void OnClick_Close()
    {
        if (!IsOpen) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Close();
    }

    public override void Close() => Hide();

    protected override void OnHide()
    {
        base.OnHide();
        if (RadarRing is null) return; // the base hides the panel while it is still being built
        Hide_Target();
        foreach (var t in resultTexts) t.Hide();
        PromoEffectPS.Hide();
        TargetUnitBase = null;
        shownKills = -1;
        Binder.TutorialManager.Open(9);
    }

    public void Update()
    {
        if (!ActiveInHierarchy || TargetUnitBase == null) return;
        // a unit that left the board (sold, traded, sacrificed) has nothing left to show
        if (!TargetUnitBase.ActiveInHierarchy) { Close(); return; }
        if (TargetUnitBase.KillCount != shownKills) Update_KillCount();
        Refresh_Affordable();
    }

    /// <summary>Short of dice, the promote button greys and its price turns to the danger colour.</summary>
    private void Refresh_Affordable()
    {
        bool can = TargetUnitBase == null || TargetUnitBase.Grade >= UnitGrade.RRR
            || Binder.DataManager.Dice >= Binder.UnitManager.Get_PromoteCost(TargetUnitBase.Grade);
        if (PromotionButton.Enabled == can) return;
        PromotionButton.Enabled = can;
        Cost.Color = can ? Palette.Text : Palette.Danger;
    }
}

/// <summary>One of the kind's two arcana cards in the unit popup: bright when collected, faint when not.</summary>
public sealed class ArcanaCardDisplay : Image
{
    public readonly Image Frame;
    public readonly Image CardIcon;
    public readonly Label CardName;
    public readonly Label Level;
    public ArcanaCardType CardType { get; private set; }

    public ArcanaCardDisplay(Widget parent, string name, float x, float y) : base(parent, name, x, y, 450, 140)
    {
        Color = Palette.PanelDark;
        CornerRadius = 22f;
        BorderWidth = 4f;
        Frame = new Image(this, name + "_Frame", 16, 16, 108, 108) { CornerRadius = 20f, BorderWidth = 5f, Color = Palette.Panel };
        CardIcon = new Image(Frame, name + "_Icon", 14, 14, 80, 80) { Color = Rgba.Clear, Icon = "star" };
        CardName = new Label(this, name + "_Name", 140, 12, 296, 80) { FontSize = 28f, Bold = true, Color = Palette.Text, Align = TextAlign.Left, Wrap = true };
        Level = new Label(this, name + "_Level", 140, 92, 296, 40) { FontSize = 26f, Color = Palette.TextDim, Align = TextAlign.Left };
    }

    public void Set(Binder b, ArcanaCardType card)
    {
        CardType = card;
        var arcana = b.arcanaCardManager;
        int level = arcana.Get_Level(card);
        bool collected = level > 0;
        var frame = arcana.Get_IconFrameColorByLevel(Math.Clamp(level, 1, ArcanaCardManager.MaxCardLevel));
        Frame.BorderColor = frame;
        BorderColor = frame.WithAlpha(0.6f);
        CardIcon.IconColor = frame;
        CardName.Text = b.LanguageManager.Get_ByKey("Arcana_CardName_" + card);
        Level.Text = collected ? "Lv." + level.ToString(CultureInfo.InvariantCulture) : "";
        Alpha = collected ? 1f : 0.3f;
    }
}

/// <summary>
/// The promote button: a tap promotes once; held, it promotes every 0.15 s of real time after the first
/// 0.15 s, until the finger lifts, the unit reaches the top grade (the cover shows) or an arcana choice opens.
/// </summary>
public sealed class PromotionButton : Image
{
    public const float RepeatSeconds = 0.15f;
    public const float PressedScale = 1.4f;

    public readonly Widget TR;
    public readonly Label CostText;
    public Widget? MaxLvCover;
    public bool isTouching, isAuto;
    private readonly Binder binder;
    private readonly UnitInfoPopupPanel popup;
    private readonly Wait repeatWait = Wait.RealSeconds(RepeatSeconds);
    private const string RepeatRoutine = "PromotionRepeat";

    public PromotionButton(Binder binder, UnitInfoPopupPanel popup, Widget parent, float x, float y, float w, float h) : base(parent, "PromotionButton", x, y, w, h)
    {
        this.binder = binder;
        this.popup = popup;
        TR = this;
        Color = Palette.Dice;
        CornerRadius = 30f;
        Shadow = 8f;
        RaycastTarget = true;
        var title = UiKit.Label(this, "PromotionButton_Label", 20, 0, 250, h, 40f, "Common_Promote", binder.LanguageManager);
        title.Bold = true;
        title.Outline = true;
        var chip = new Image(this, "CostChip", w - 170, (h - 84) / 2f, 150, 84) { Color = new Rgba(0f, 0f, 0f, 0.25f), CornerRadius = 42f };
        _ = new Image(chip, "DiceIcon", 10, 12, 60, 60) { Icon = "dice", IconColor = Palette.Text };
        CostText = new Label(chip, "Cost", 70, 0, 70, 84) { FontSize = 44f, Bold = true, Outline = true, Color = Palette.Text };
    }

    public override bool HandlesPointer => true;

    private bool IsCovered => MaxLvCover != null && MaxLvCover.ActiveSelf;

    public override void OnPointerDown(Vector2 canvasPoint) => OnTouchDown();

    public override void OnPointerUp(Vector2 canvasPoint, bool isOver) => OnTouchUp();

    public void OnTouchDown()
    {
        if (IsCovered) return;
        World.Tweens.Kill(this);
        World.Tweens.ScaleWidget(this, PressedScale, RepeatSeconds).SetRealTime();
        StopRoutine(RepeatRoutine);
        isTouching = true;
        isAuto = false;
        StartRoutine(RepeatRoutine, Repeat());
    }

    public void OnTouchUp()
    {
        isTouching = false;
        if (!isAuto) PromoteOnce();
        isAuto = false;
        World.Tweens.Kill(this);
        Scale = 1f;
    }

    private IEnumerator Repeat()
    {
        yield return repeatWait;
        isAuto = true;
        while (true)
        {
            if (!isTouching || !isAuto || IsCovered || binder.UIManager.ArcanaCardPanel.IsOpen)
            {
                World.Tweens.Kill(this);
                Scale = 1f;
                yield break;
            }
            Scale = 1f;
            World.Tweens.Kill(this);
            World.Tweens.ScaleWidget(this, PressedScale, RepeatSeconds).SetRealTime();
            PromoteOnce();
            yield return repeatWait;
        }
    }

    private void PromoteOnce()
    {
        if (IsCovered) return;
        popup.OnClick_PromoteButton();
    }

    protected override void OnHide()
    {
        base.OnHide();
        isTouching = false;
        isAuto = false;
        Scale = 1f;
    }
}

/// <summary>The floating word over the promote button after each attempt: a gold pop on success, a grey drift on failure.</summary>
public sealed class PromotionResultText : Widget
{
    public const float GrowSeconds = 0.5f, RiseSeconds = 0.7f;
    /// <summary>How far the word rises, in canvas pixels: a short hop on success, a longer drift on failure.</summary>
    public const float SuccessRise = 15f, FailRise = 25f;

    public readonly Label Text;
    public readonly Widget TR;
    public bool isSuccess;
    public readonly float InitialHeight;
    private readonly Binder binder;
    private readonly Action<float> step;
    private readonly Action finish;
    private float targetScale, rise;

    public bool Outline => Text.Outline;

    public PromotionResultText(Binder binder, Widget parent, string name) : base(parent, name, 0, 0, parent.Width, parent.Height)
    {
        this.binder = binder;
        TR = this;
        InitialHeight = 0f;
        Text = new Label(this, name + "_Text", 0, 0, parent.Width, parent.Height) { FontSize = 56f, Bold = true };
        step = Advance;
        finish = Hide;
        SetActive(false);
    }

    public void Show(bool success)
    {
        isSuccess = success;
        Text.Text = binder.LanguageManager.Get_ByKey(success ? "Promo_Success" : "Promo_Fail");
        // outlined both ways: the text sits on the promote button's colour
        Text.Outline = true;
        Text.Color = UnitInfoPopupPanel.PromotionResultTextColors[success ? 0 : 1];
        targetScale = success ? 1.3f : 1f;
        rise = success ? SuccessRise : FailRise;
        Scale = 0.5f;
        Y = InitialHeight;
        Alpha = 1f;
        Show();
        World.Tweens.Kill(this);
        World.Tweens.Float(this, 0f, RiseSeconds, RiseSeconds, step).SetRealTime().OnComplete(finish);
    }

    // one timeline: the growth runs over its first 0.5 s, the rise over all 0.7 s, both easing out (quint)
    private void Advance(float t)
    {
        float g = OutQuint(MathF.Min(1f, t / GrowSeconds));
        float r = OutQuint(t / RiseSeconds);
        Scale = 0.5f + (targetScale - 0.5f) * g;
        Y = InitialHeight - rise * r;
        Alpha = t > RiseSeconds - 0.2f ? MathF.Max(0f, (RiseSeconds - t) / 0.2f) : 1f;
    }

    private static float OutQuint(float t)
    {
        float u = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - u * u * u * u * u;
    }
}
