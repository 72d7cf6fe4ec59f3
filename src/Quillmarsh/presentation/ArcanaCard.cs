/*
 * Builds the widgets of one offered card once in the constructor, then reuses them for each offer
 * by changing texts, colours and which parts are active. Set_Card has to run first: it stores the
 * record, picks the layout for the card type and leaves effectIndex for the border glow. Open then
 * shows the card and starts its tweens, and ButtonActive makes it clickable. A pick ends in one of
 * two ways: MoveToCenter, which finishes by closing the panel, or Shrink, which finishes in Hide.
 * Hide returns the card to the unclickable, zero-scale state the constructor left it in.
 */
using System.Collections;
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// One card of the offer: who it strengthens, their portraits, the card's name and icon, the level it will
/// reach (rank stars, or "Lv n" for the kill-gold card), how many of those units stand on the board, and a
/// border glow by level.
/// </summary>
public sealed class ArcanaCard : Widget
{
    private readonly Binder binder;
    private readonly ArcanaCardPanel panel;
    public readonly int Index;
    /// <summary>
    /// Null means there is no card to offer; Open, ButtonActive and Update_Language all check it,
    /// so a card without a record stays closed and unclickable.
    /// </summary>
    public ArcanaCardData? ArcanaCardData;
    public readonly Image BorderAnim;
    public readonly Image CardImage;
    public readonly Image Header;
    public readonly Label TargetText;
    public readonly UnitBadge UnitPortraitOne;
    public readonly Widget UnitSmallPortraitGroup;
    public readonly UnitBadge[] UnitSmallPortraits = new UnitBadge[3];
    public readonly Image CoinImage;
    public readonly Label CardName;
    public readonly Image IconFrame;
    public readonly Image CardIcon;
    public readonly Image[] RankIcons = new Image[3];
    public readonly Image LevelFrame;
    public readonly Label LevelText;
    public readonly Image FullLvEffectImage;
    public readonly Image OwnedChip;
    public readonly Label OwnedText;
    public readonly Image HighlightRing;
    public readonly Button Button;
    /// <summary>
    /// The top-left corner, not the centre, of the card's own place; Set_Card puts the card back
    /// here after Open or MoveToCenter has moved it.
    /// </summary>
    public readonly Vector2 InitPosition;
    /// <summary>
    /// Written by Set_Card and read by Open as the index into ArcanaLook.BorderEffects and
    /// BorderBeat, so both tables need an entry for each level a card can have.
    /// </summary>
    public int effectIndex;
    /// <summary>The appearance animation's speed: 2 with the keep-cards setting, else 1.</summary>
    public float AnimSpeed = 1f;

    private readonly NumberText numbers = new();

    // the name keys once, so dealing an offer does not build strings
    private static readonly string[] CardNameKeys =
        Enum.GetValues<ArcanaCardType>().Select(type => $"Arcana_CardName_{type}").ToArray();

    /// <summary>
    /// The caller gives a centre, while widgets are placed by their top-left corner, so half the
    /// card size is taken off: a centre at x 500 with a width of 300 would give X 350.
    /// </summary>
    public ArcanaCard(Binder binder, ArcanaCardPanel panel, Widget parent, int index, Vector2 initCentre)
        : base(parent, "ArcanaCard" + index, initCentre.X - ArcanaLook.CardWidth / 2f, initCentre.Y - ArcanaLook.CardHeight / 2f, ArcanaLook.CardWidth, ArcanaLook.CardHeight)
    {
        this.binder = binder;
        this.panel = panel;
        Index = index;
        InitPosition = new Vector2(X, Y);
        float w = ArcanaLook.CardWidth, h = ArcanaLook.CardHeight;

        HighlightRing = new Image(this, "HighlightRing", -16, -16, w + 32, h + 32) { Color = Rgba.Clear, BorderColor = Palette.Gold, BorderWidth = 6f, CornerRadius = 38f };
        HighlightRing.SetActive(false);
        BorderAnim = new Image(this, "BorderEffect", -8, -8, w + 16, h + 16) { Color = Rgba.Clear, BorderWidth = 8f, CornerRadius = 32f };
        CardImage = new Image(this, "CardImage", 0, 0, w, h) { CornerRadius = 26f, Shadow = 12f, BorderColor = Rgba.Hex("#FFFFFF").WithAlpha(0.18f), BorderWidth = 2f };
        Header = new Image(CardImage, "Header", 10, 10, w - 20, 50) { Color = Rgba.Hex("#000000").WithAlpha(0.28f), CornerRadius = 18f };
        TargetText = UiKit.Label(Header, "TargetText", 8, 0, w - 36, 50, 28f);
        TargetText.Bold = true;
        TargetText.Color = Rgba.Hex("#E3D2FF");

        UnitPortraitOne = new UnitBadge(CardImage, "UnitPortraitOne", (w - 140) / 2f, 72, 140);
        // The group lets Set_Card switch three portraits with one call. Badges 86 wide at steps of
        // 94 leave gaps of 8, and the middle one sits 26 higher (18 against 44).
        UnitSmallPortraitGroup = new Widget(CardImage, "UnitSmallPortraitGroup", 0, 72, w, 140);
        for (int i = 0; i < 3; i++)
            UnitSmallPortraits[i] = new UnitBadge(UnitSmallPortraitGroup, "UnitSmallPortrait" + i, 18 + i * 94, i == 1 ? 18 : 44, 86);
        CoinImage = new Image(CardImage, "CoinImage", (w - 130) / 2f, 78, 130, 130) { Icon = "coin", IconColor = Palette.Gold };

        OwnedChip = new Image(CardImage, "OwnedChip", w - 96, 70, 84, 42) { Color = Rgba.Hex("#000000").WithAlpha(0.45f), CornerRadius = 21f };
        _ = new Image(OwnedChip, "OwnedIcon", 6, 7, 28, 28) { Icon = "person", IconColor = Palette.TextDim };
        OwnedText = UiKit.Label(OwnedChip, "OwnedText", 34, 0, 46, 42, 26f);
        OwnedText.Bold = true;

        CardName = UiKit.Label(CardImage, "CardName", 12, 222, w - 24, 64, 36f);
        CardName.Bold = true;
        CardName.Outline = true;

        IconFrame = new Image(CardImage, "IconFrame", (w - 100) / 2f, 292, 100, 100) { IsCircle = true, Shadow = 5f, BorderColor = Rgba.Hex("#FFFFFF").WithAlpha(0.5f), BorderWidth = 3f };
        CardIcon = new Image(IconFrame, "CardIcon", 16, 16, 68, 68) { IconColor = Palette.Text };

        // These are star centres, so half the size is subtracted below. The middle star is larger
        // (50 against 42) and raised by 4, which puts its top at 418 - 25 - 4 = 389 and the outer
        // tops at 397.
        float[] rankX = { w / 2f - 62f, w / 2f, w / 2f + 62f };
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 50f : 42f;
            RankIcons[i] = new Image(CardImage, "RankIcon" + i, rankX[i] - size / 2f, 418 - size / 2f + (i == 1 ? -4 : 0), size, size) { Icon = "star", IconColor = ArcanaLook.RankLit };
        }
        // Takes the same area as the stars; Set_RankIcons shows either this frame or the stars,
        // never both.
        LevelFrame = new Image(CardImage, "LevelFrame", (w - 96) / 2f, 398, 96, 72) { Color = Palette.Gold, CornerRadius = 16f, Shadow = 4f };
        LevelText = UiKit.Label(LevelFrame, "LevelText", 0, 0, 96, 72, 28f);
        LevelText.Bold = true;
        LevelText.Color = Rgba.Hex("#3B2A00");

        FullLvEffectImage = new Image(this, "FullLvEffect", -4, -4, w + 8, h + 8) { Color = Rgba.Clear, BorderColor = Palette.Gold, BorderWidth = 5f, CornerRadius = 30f };
        _ = new Blinker(FullLvEffectImage, fadeDuration: 0.45f);
        FullLvEffectImage.SetActive(false);

        Button = new Button(this, "ArcanaCardButton" + index, 0, 0, w, h) { Color = Rgba.Clear, PressDepth = 0f, CornerRadius = 26f, Interactable = false };
        Scale = 0f;
        SetActive(false);
    }

    /// <summary>Fills the view from a card record; with none the view keeps what it shows and is never opened.</summary>
    public void Set_Card(ArcanaCardData? data)
    {
        ArcanaCardData = data;
        if (data == null) return;
        var arcana = binder.arcanaCardManager;
        var type = data.CardType;
        int t = (int)EnumCheck.Defined(type, nameof(data));
        TargetText.Text = arcana.Get_TargetName(type);
        bool isGold = type == ArcanaCardType.All_KillGoldBoost;
        // Relies on the order of the enum: values below All_KillGoldBoost are attack types, that
        // value is the gold card, and values above it belong to a single unit. A new card type has
        // to keep this order.
        bool isAttackType = t < (int)ArcanaCardType.All_KillGoldBoost;
        UnitSmallPortraitGroup.SetActive(isAttackType);
        UnitPortraitOne.SetActive(!isAttackType && !isGold);
        CoinImage.SetActive(isGold);
        // An attack type covers three units that lie 3 apart in UnitType, so t = 1 gives 1, 4 and
        // 7. Single-unit cards come in pairs per unit and the integer division joins each pair: 4
        // and 5 give unit 0, 6 and 7 give unit 1. Set_OwnedText repeats this formula and must
        // change with it.
        if (isAttackType)
            for (int i = 0; i < 3; i++) UnitSmallPortraits[i].Set((UnitType)(t + 3 * i));
        else if (!isGold)
            UnitPortraitOne.Set((UnitType)((t - 4) / 2));

        // The keys are stored in order of enum value, so indexing by t is right only while the
        // values run from 0 without gaps.
        CardName.Text = binder.LanguageManager.Get_ByKey(CardNameKeys[t]);
        CardIcon.Icon = arcana.Get_CardIcon(type);
        int n = data.Level;
        if (isGold)
        {
            effectIndex = 0;
            // The gold card's level can exceed the levels that have a look, so its face is fixed
            // at that of level 3 and its glow at index 0.
            CardImage.Color = ArcanaLook.Face(arcana.Get_CardImageByLevel(3));
            IconFrame.Color = arcana.Get_IconFrameColorGold();
            FullLvEffectImage.SetActive(false);
        }
        else
        {
            effectIndex = n;
            CardImage.Color = ArcanaLook.Face(arcana.Get_CardImageByLevel(n));
            // The face shows the level before the pick and the icon frame the level after it,
            // capped at the maximum: n = 0 takes face 0 and frame colour 1.
            IconFrame.Color = arcana.Get_IconFrameColorByLevel(Math.Min(n + 1, ArcanaCardManager.MaxCardLevel));
            // taking it reaches the top level
            FullLvEffectImage.SetActive(n == 2);
        }
        Set_RankIcons(isGold, n);
        Set_OwnedText(type, t, isGold, isAttackType);
        // Undoes the moves of the previous offer. A zero vector counts as having no place of its
        // own and leaves the card where it is.
        if (InitPosition != Vector2.Zero)
        {
            X = InitPosition.X;
            Y = InitPosition.Y;
        }
    }

    /// <summary>The card's words in the current language; its place and look stay as they are.</summary>
    public void Update_Language()
    {
        if (ArcanaCardData == null) return;
        var type = ArcanaCardData.CardType;
        // Just these two texts are looked up again; the level and the unit count stay as Set_Card
        // wrote them.
        TargetText.Text = binder.arcanaCardManager.Get_TargetName(type);
        CardName.Text = binder.LanguageManager.Get_ByKey(CardNameKeys[(int)type]);
    }

    // the gold card's level has no top: the texts of the levels a battle reaches are made once for the program
    private static readonly string[] LevelTexts = Enumerable.Range(0, 64).Select(LevelFrameText).ToArray();

    // made with the first card (while the battle screen is built), not at the first offer of a wave
    static ArcanaCard() => EnumCheck.Prepare<ArcanaCardType>();

    private static string LevelFrameText(int level) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, ArcanaLook.LevelFrameFormat, level);

    private void Set_RankIcons(bool isGold, int n)
    {
        LevelFrame.SetActive(isGold);
        for (int i = 0; i < 3; i++) RankIcons[i].SetActive(!isGold);
        if (isGold)
        {
            // The prepared texts cover levels 0 to 63: n = 62 takes the stored text for 63, while
            // n = 63 formats a new one for 64.
            LevelText.Text = n + 1 < LevelTexts.Length ? LevelTexts[n + 1] : LevelFrameText(n + 1);
            return;
        }
        // The lit stars show the level after the pick, n + 1, filling left, right and then the
        // large middle one: n = 0 lights one, n = 1 two, n = 2 all three.
        RankIcons[0].IconColor = ArcanaLook.RankLit;
        RankIcons[2].IconColor = n >= 1 ? ArcanaLook.RankLit : ArcanaLook.RankUnlit;
        RankIcons[1].IconColor = n >= 2 ? ArcanaLook.RankLit : ArcanaLook.RankUnlit;
    }

    private void Set_OwnedText(ArcanaCardType type, int t, bool isGold, bool isAttackType)
    {
        var units = binder.UnitManager;
        if (isGold) OwnedText.Text = ArcanaLook.OwnedAll;
        else if (isAttackType) OwnedText.Text = numbers.Of(units.Get_UnitCountsOnTileByAttackType((AttackType)t));
        else OwnedText.Text = numbers.Of(units.Get_UnitCountsOnTileByUnitType((UnitType)((t - 4) / 2)));
        _ = type;
    }

    /// <summary>Appears at the anchor (a centre in the panel's content); nothing without a record.</summary>
    public void Open(Vector2 customPos)
    {
        if (ArcanaCardData == null) return;
        bool keep = binder.UIManager.SettingsPopupPanel.IsKeepArcanaCardsPick;
        AnimSpeed = keep ? 2f : 1f;
        // Must come before the new tween, so that a shrink or move still running does not work
        // against the appearance.
        World.Tweens.Kill(this);
        Show();
        // A zero position means no anchor, and the card opens where Set_Card left it.
        if (customPos != Vector2.Zero)
        {
            X = customPos.X - Width / 2f;
            Y = customPos.Y - Height / 2f;
        }
        Scale = 0f;
        World.Tweens.ScaleWidget(this, 1f, ArcanaLook.AppearDuration / AnimSpeed, Ease.OutBack).SetRealTime();
        Play_BorderEffect(effectIndex);
        binder.SoundManager.PlaySFX(SFXType.UI_ArcanaCard_Open);
    }

    // The border effect "Effect{n}": a glow in the level's colour that breathes, faster at higher levels.
    private void Play_BorderEffect(int index)
    {
        // The glow loops without end, so the old loop is stopped before a new one starts; alpha is
        // then set back to 1 because the old loop may have stopped part-way through a fade.
        World.Tweens.Kill(BorderAnim);
        BorderAnim.BorderColor = ArcanaLook.BorderEffects[index];
        BorderAnim.Alpha = 1f;
        World.Tweens.Fade(BorderAnim, 0.35f, ArcanaLook.BorderBeat[index], Ease.InOutSine).SetLoops(-1, yoyo: true).SetRealTime();
    }

    /// <summary>
    /// Declared with new, so a call through a variable of a base type runs the base version and
    /// skips this clean-up. The glow is a tween on BorderAnim and gets its own Kill.
    /// </summary>
    public new void Hide()
    {
        World.Tweens.Kill(this);
        World.Tweens.Kill(BorderAnim);
        Scale = 0f;
        Button.Interactable = false;
        HighlightRing.SetActive(false);
        SetActive(false);
    }

    /// <summary>
    /// Needs to be called after Open, since a card that is not active stays unclickable; Open
    /// itself does not enable the button.
    /// </summary>
    public void ButtonActive() => Button.Interactable = ActiveSelf && ArcanaCardData != null;

    internal void Set_Highlighted(bool on) => HighlightRing.SetActive(on && ActiveSelf);

    /// <summary>The chosen card: to the centre and a little larger, in game time; then the panel closes.</summary>
    public void MoveToCenter()
    {
        World.Tweens.Kill(this);
        // Turned off at once so the card cannot be picked again while it moves.
        Button.Interactable = false;
        bool keep = binder.UIManager.SettingsPopupPanel.IsKeepArcanaCardsPick;
        float duration = keep ? 0.15f : 0.25f;
        var c = panel.Centre;
        World.Tweens.MoveWidget(this, new Vector2(c.X - Width / 2f, c.Y - Height / 2f), duration, Ease.Linear);
        // Both tweens last equally long, so the callback sits on one of them and the panel is
        // closed once, when the card has arrived.
        World.Tweens.ScaleWidget(this, ArcanaLook.ChosenScale, duration, Ease.Linear).OnComplete(panel.Close);
    }

    /// <summary>A card not chosen: shrinks to nothing in game time, then hides.</summary>
    public void Shrink()
    {
        World.Tweens.Kill(this);
        Button.Interactable = false;
        bool keep = binder.UIManager.SettingsPopupPanel.IsKeepArcanaCardsPick;
        // Hide here is this class's own version, so the glow, ring and button are reset as well.
        World.Tweens.ScaleWidget(this, 0f, keep ? 0.1f : 0.2f, Ease.InQuad).OnComplete(Hide);
    }
}
