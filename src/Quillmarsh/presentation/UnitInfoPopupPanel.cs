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

    public UnitInfoPopupPanel(Binder binder, Widget parent) : base(binder, parent, "UnitInfoPopupPanel", CardWidth, CardHeight, null, PopupScope.Board)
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

    /// <summary>The board stays in reach beside the card: a press there picks another unit or drags one.</summary>
    public override bool CoversBoard => false;

    public override void OnEscape() => CloseButton.Click();

    /// <summary>
    /// U or Up promotes the unit once; P opens the settings. The hand and the speed switch stay in reach
    /// beside the popup, so their keys go on to the battle; the HUD's tabs and panels wait.
    /// </summary>
    public override void OnKeys(InputState input)
    {
        if (OpenSettingsOnP(input)) return;
        if (input.WasPressed(Key.U) || input.WasPressed(Key.Up))
        {
            // the cover stands for "nothing more to promote"; a press there is refused like a tap on it
            if (IsShowingMaxRank) Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            else OnClick_PromoteButton();
        }
        Binder.UIManager.Shortcuts.HandKeys(input);
    }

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
