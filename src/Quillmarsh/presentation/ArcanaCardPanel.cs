using System.Collections;
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>How the arcana cards look and move, in one place.</summary>
public static class ArcanaLook
{
    /// <summary>Card faces by the card's level 0-3, keyed by the manager's face names.</summary>
    private static readonly Dictionary<string, Rgba> Faces = new(StringComparer.Ordinal)
    {
        ["arcana_card_lv0"] = Rgba.Hex("#2F2B52"),
        ["arcana_card_lv1"] = Rgba.Hex("#163F5E"),
        ["arcana_card_lv2"] = Rgba.Hex("#17493A"),
        ["arcana_card_lv3"] = Rgba.Hex("#4E1C52"),
    };

    /// <summary>The glow round a card by its border effect 0-3: plain, blue, green, magenta.</summary>
    public static readonly Rgba[] BorderEffects =
    {
        Rgba.Hex("#C9A7FF").WithAlpha(0.35f), Rgba.Hex("#38B6E8"), Rgba.Hex("#3DE06B"), Rgba.Hex("#F04BD0"),
    };

    /// <summary>How fast the border glow breathes by effect 0-3 (seconds per half beat).</summary>
    public static readonly float[] BorderBeat = { 1.2f, 0.9f, 0.7f, 0.5f };

    public static readonly Rgba RankLit = Palette.Gold;
    public static readonly Rgba RankUnlit = new(0.5f, 0.5f, 0.5f);
    public static readonly Rgba Band = Rgba.Hex("#211A36").WithAlpha(0.96f);

    public const float CardWidth = 310f, CardHeight = 480f;
    /// <summary>The panel's squash-open, and a card's appearance, at animation speed 1 (real time).</summary>
    public const float OpenDuration = 0.3f, AppearDuration = 0.32f;
    public const float ChosenScale = 1.25f;

    // Level marks and the kill-gold card's "every unit" mark read the same in both languages, like the grade names.
    public const string GaugeLevelFormat = "Lv. {0}";
    public const string LevelFrameFormat = "Lv\n{0}";
    public const string OwnedAll = "ALL";

    public static Rgba Face(string sprite) =>
        Faces.TryGetValue(sprite, out var c) ? c : throw new ArgumentOutOfRangeException(nameof(sprite), sprite, "not a card face");
}

/// <summary>
/// The arcana card choice: up to three cards dealt one by one (in real time, so it works while the battle
/// is frozen), a description per card, a reroll for diamonds, and the chosen card flying to the centre.
/// The battle may stand still from the opening until a card is taken, as the time-freeze setting says.
/// </summary>
public sealed class ArcanaCardPanel : PopupPanel
{
    public const int RerollPrice = 30;
    public const float InfoDimAlpha = 0.4f;
    private const string DealRoutine = "Deal", CloseRoutine = "Close";

    public readonly ArcanaCard[] ThreeCards = new ArcanaCard[3];
    public readonly Button[] InfoButtons = new Button[3];
    public readonly ArcanaCardInfoPanel InfoPanel;
    /// <summary>The band that opens from zero width (the opening animation's target).</summary>
    public readonly Image Anim;
    public readonly Widget Content;
    public readonly Label PickTitle;
    public readonly ArcanaRerollButton ReRollButton;
    /// <summary>Card centres in the content: left, middle, right of three, then left and right of two.</summary>
    public readonly Vector2[] CardPos = new Vector2[5];
    /// <summary>Info button centres under the same five places.</summary>
    public readonly Vector2[] InfoPos = new Vector2[5];
    public int openCardAmount;
    public bool HasChosenCard;
    public float openDelay = 0.25f;
    public int lastSelectedInfoButtonIndex = -1;
    public float closeDelay = 0.4f;

    /// <summary>The card the keyboard points at (0-2).</summary>
    public int HighlightIndex { get; private set; }
    /// <summary>Whether the cards are dealt and waiting for a choice.</summary>
    public bool IsDealt { get; private set; }
    /// <summary>How many times the opening animation has reached its end.</summary>
    public int OpeningAnimEnds { get; private set; }

    private readonly Wait rerollDelay = Wait.RealSeconds(0.1f);
    private readonly Wait keepDelay = Wait.RealSeconds(0.1f);
    private readonly Wait normalDelay = Wait.RealSeconds(0.25f);
    private readonly Wait closeDelayKeep = Wait.Seconds(0.15f), closeDelayNormal = Wait.Seconds(0.4f);
    private readonly Action onOpeningEnd;
    private readonly Action<float> setOpening;

    public const float BandHeight = 1100f;
    public static readonly float BandTop = (Canvas.ReferenceHeight - BandHeight) / 2f;

    public ArcanaCardPanel(Binder binder, Widget parent) : base(binder, parent, "ArcanaCardPanel", Canvas.ReferenceWidth, BandHeight, null)
    {
        var lang = binder.LanguageManager;
        Anim = Card;
        Anim.Color = ArcanaLook.Band;
        Anim.CornerRadius = 0f;
        Anim.BorderColor = Palette.Arcana.WithAlpha(0.8f);
        Anim.BorderWidth = 3f;
        Anim.Shadow = 16f;
        Title.SetActive(false);

        Content = new Widget(this, "ArcanaCardContent", 0, BandTop, Canvas.ReferenceWidth, BandHeight);
        PickTitle = UiKit.Label(Content, "ArcanaPickTitle", 40, 24, 1000, 90, 56f, "Arcana_Panel_PickDescription", lang);
        PickTitle.Bold = true;
        PickTitle.Color = Rgba.Hex("#E3D2FF");
        PickTitle.Outline = true;

        float cardY = 130f + ArcanaLook.CardHeight / 2f, infoY = 660f;
        float[] xs = { 195f, 540f, 885f, 365f, 715f };
        for (int i = 0; i < 5; i++)
        {
            CardPos[i] = new Vector2(xs[i], cardY);
            InfoPos[i] = new Vector2(xs[i], infoY);
        }
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            ThreeCards[i] = new ArcanaCard(binder, this, Content, i, CardPos[i]);
            ThreeCards[i].Button.Clicked += () => OnClick_Card(index);
        }
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            var info = new Button(Content, "ArcanaInfoButton" + i, InfoPos[i].X - 38, InfoPos[i].Y - 38, 76, 76)
            {
                Color = Palette.Neutral, IsCircle = true, Shadow = 4f, BorderColor = Rgba.Hex("#C9A7FF"), BorderWidth = 3f,
            };
            _ = new Image(info, "Icon", 12, 12, 52, 52) { Icon = "info", IconColor = Palette.Text };
            info.Clicked += () => OnClick_InfoButton(index);
            info.SetActive(false);
            InfoButtons[i] = info;
        }
        InfoPanel = new ArcanaCardInfoPanel(binder, Content, 60, 715, 960, 185);
        ReRollButton = new ArcanaRerollButton(binder, Content, 330, 925, 420, 130);
        ReRollButton.Button.Clicked += OnClick_ReRollButton;
        ReRollButton.SetActive(false);

        onOpeningEnd = OnOpeningAnimEnd;
        setOpening = Set_OpeningProgress;
        binder.arcanaCardManager.CardsOpened += Open;
        lang.LanguageChanged += Update_Language;
    }

    /// <summary>A language change while an offer is up (the settings open over it): the cards' words follow.</summary>
    private void Update_Language()
    {
        if (!IsOpen) return;
        foreach (var card in ThreeCards) card.Update_Language();
        if (lastSelectedInfoButtonIndex >= 0 && ThreeCards[lastSelectedInfoButtonIndex].ArcanaCardData is { } data)
            InfoPanel.Open(data.CardType);
        if (ReRollButton.ActiveSelf) ReRollButton.Update_UI();
    }

    private bool IsKeepCards => Binder.UIManager.SettingsPopupPanel.IsKeepArcanaCardsPick;
    private ArcanaCardManager Arcana => Binder.arcanaCardManager;

    /// <summary>The content's centre, where the chosen card goes.</summary>
    public Vector2 Centre => new(Content.Width / 2f, Content.Height / 2f);

    /// <summary>Shows the current offer and starts the opening animation; the dealing follows its end.</summary>
    public void Open()
    {
        if (Binder.GameManager.IsGameOver) return;
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.ArcanaCard, true);
        Binder.TutorialManager.Open(6);

        StopRoutine(DealRoutine);
        StopRoutine(CloseRoutine);
        HasChosenCard = false;
        IsDealt = false;
        ReRollButton.Hide();
        lastSelectedInfoButtonIndex = -1;

        openCardAmount = 3;
        var offer = Arcana.ThreeCards;
        for (int i = 0; i < 3; i++)
        {
            ThreeCards[i].Hide();
            ThreeCards[i].Set_Card(offer[i]);
            if (offer[i] == null) openCardAmount--;
            InfoButtons[i].Hide();
        }
        foreach (var b in InfoButtons) b.Alpha = 1f;
        InfoPanel.Deactive();
        Set_Highlight(0);
        Show();

        // the band opens from nothing to the full width
        World.Tweens.Kill(Anim);
        Set_OpeningProgress(0f);
        float speed = IsKeepCards ? 2f : 1f;
        World.Tweens.Float(Anim, 0f, 1f, ArcanaLook.OpenDuration / speed, setOpening, Ease.OutCubic).SetRealTime().OnComplete(onOpeningEnd);
    }

    private void Set_OpeningProgress(float p)
    {
        float w = Canvas.ReferenceWidth * p;
        Anim.Width = w;
        Anim.X = (Canvas.ReferenceWidth - w) / 2f;
        Content.Alpha = p;
    }

    /// <summary>The opening animation's end: deal the cards.</summary>
    public void OnOpeningAnimEnd()
    {
        OpeningAnimEnds++;
        if (!IsOpen) return;
        Set_OpeningProgress(1f);
        openDelay = IsKeepCards ? 0.1f : 0.25f;
        StartRoutine(DealRoutine, Deal(IsKeepCards ? keepDelay : normalDelay));
    }

    private IEnumerator Deal(Wait delay)
    {
        IsDealt = false;
        int n = openCardAmount;
        int first = n == 1 ? 1 : n == 2 ? 3 : 0;
        ThreeCards[0].Open(CardPos[first]);
        yield return delay;
        Place_InfoButton(0, first);
        if (n >= 2)
        {
            int second = n == 2 ? 4 : 1;
            ThreeCards[1].Open(CardPos[second]);
            yield return delay;
            Place_InfoButton(1, second);
        }
        if (n == 3)
        {
            ThreeCards[2].Open(CardPos[2]);
            yield return delay;
            Place_InfoButton(2, 2);
        }
        foreach (var card in ThreeCards) card.ButtonActive();
        if (Arcana.ReRollCount > 0) ReRollButton.Show();
        IsDealt = true;
        Set_Highlight(HighlightIndex);
    }

    private void Place_InfoButton(int index, int anchor)
    {
        var b = InfoButtons[index];
        b.X = InfoPos[anchor].X - b.Width / 2f;
        b.Y = InfoPos[anchor].Y - b.Height / 2f;
        if (ThreeCards[index].ArcanaCardData != null) b.Show();
    }

    /// <summary>Takes the card of a view: its level rises, the others shrink away and time runs again.</summary>
    public void OnClick_Card(int index)
    {
        if ((uint)index >= 3) throw new ArgumentOutOfRangeException(nameof(index), index, "a card view is 0-2");
        var data = ThreeCards[index].ArcanaCardData;
        if (HasChosenCard || data == null) return;
        ReRollButton.Hide();
        Binder.SoundManager.PlaySFX(SFXType.UI_ArcanaCard_Pick);
        HasChosenCard = true;
        IsDealt = false;
        var type = data.CardType;
        Arcana.Add_Card(type);
        for (int i = 0; i < 3; i++)
        {
            ThreeCards[i].Set_Highlighted(false);
            if (i == index) ThreeCards[i].MoveToCenter();
            else if (ThreeCards[i].ActiveSelf) ThreeCards[i].Shrink();
        }
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.ArcanaCard, false);
        Binder.UnitManager.OnArcanaCardGet();
        if (type == ArcanaCardType.All_KillGoldBoost) Binder.EnemyManager.Update_KillGoldMultiplier();
        foreach (var b in InfoButtons) b.Hide();
        InfoPanel.Deactive();
    }

    /// <summary>Called when the chosen card has reached the centre: the panel stays a moment, then hides.</summary>
    public override void Close()
    {
        if (!IsOpen) return;
        StartRoutine(CloseRoutine, Closing());
    }

    private IEnumerator Closing()
    {
        yield return IsKeepCards ? closeDelayKeep : closeDelayNormal;
        // hiding stops this routine at its next wait, so the redraw below still runs
        Hide();
        Arcana.Add_EXP(0f, fromKill: true);
    }

    /// <summary>Hides at once (game over, leaving the battle): no dealing, no closing.</summary>
    public new void Close_Immediately()
    {
        StopRoutine(DealRoutine);
        StopRoutine(CloseRoutine);
        World.Tweens.Kill(Anim);
        foreach (var card in ThreeCards) card.Hide();
        IsDealt = false;
        Hide();
    }

    /// <summary>A new offer for 30 diamonds, three times a battle; the cards are dealt again quickly.</summary>
    public void OnClick_ReRollButton()
    {
        var arcana = Arcana;
        if (!IsDealt || arcana.ReRollCount <= 0 || !Binder.DataManager.Purchase(CurrencyType.Diamond, RerollPrice))
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        arcana.ReRollCount--;
        Binder.SoundManager.PlaySFX(SFXType.UI_Purchase);
        ReRollButton.Hide();
        StartRoutine(DealRoutine, Reroll());
    }

    private IEnumerator Reroll()
    {
        IsDealt = false;
        var arcana = Arcana;
        arcana.Set_RandomThreeCards();
        openCardAmount = 3;
        for (int i = 0; i < 3; i++)
        {
            var data = arcana.ThreeCards[i];
            if (data == null) openCardAmount--;
            ThreeCards[i].Hide();
            ThreeCards[i].Set_Card(data);
        }
        foreach (var b in InfoButtons)
        {
            b.Hide();
            b.Alpha = 1f;
        }
        lastSelectedInfoButtonIndex = -1;
        InfoPanel.Deactive();
        yield return Deal(rerollDelay);
    }

    /// <summary>Shows the description of a card, or hides it when its button is pressed again.</summary>
    public void OnClick_InfoButton(int index)
    {
        if ((uint)index >= 3) throw new ArgumentOutOfRangeException(nameof(index), index, "an info button is 0-2");
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        if (lastSelectedInfoButtonIndex == index)
        {
            lastSelectedInfoButtonIndex = -1;
            InfoPanel.Deactive();
            foreach (var b in InfoButtons) b.Alpha = 1f;
            return;
        }
        var data = ThreeCards[index].ArcanaCardData;
        if (data == null) return;
        lastSelectedInfoButtonIndex = index;
        InfoPanel.Open(data.CardType);
        for (int i = 0; i < InfoButtons.Length; i++) InfoButtons[i].Alpha = i == index ? InfoDimAlpha : 1f;
    }

    // ---- keyboard -------------------------------------------------------------------------------

    /// <summary>Moves the keyboard's highlight to the next card shown in the direction (-1 left, +1 right).</summary>
    public void Move_Highlight(int direction)
    {
        for (int i = HighlightIndex + direction; i >= 0 && i < 3; i += direction)
        {
            if (ThreeCards[i].ArcanaCardData == null) continue;
            Set_Highlight(i);
            Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            return;
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
    }

    private void Set_Highlight(int index)
    {
        if (ThreeCards[index].ArcanaCardData == null)
        {
            // the first card always has a record when any has
            index = 0;
        }
        HighlightIndex = index;
        for (int i = 0; i < 3; i++) ThreeCards[i].Set_Highlighted(IsDealt && i == index);
    }

    /// <summary>Takes a card through its button, as a click does.</summary>
    public void Press_Card(int index)
    {
        if (!ThreeCards[index].Button.Click()) Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
    }

    public void Press_Highlighted() => Press_Card(HighlightIndex);

    public void Press_Reroll()
    {
        if (!ReRollButton.Button.Click()) Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
    }

    public void Toggle_HighlightedDescription()
    {
        if (!InfoButtons[HighlightIndex].Click()) Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
    }
}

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
    public readonly Vector2 InitPosition;
    public int effectIndex;
    /// <summary>The appearance animation's speed: 2 with the keep-cards setting, else 1.</summary>
    public float AnimSpeed = 1f;

    private readonly NumberText numbers = new();

    // the name keys once, so dealing an offer does not build strings
    private static readonly string[] CardNameKeys =
        Enum.GetValues<ArcanaCardType>().Select(type => $"Arcana_CardName_{type}").ToArray();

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

        float[] rankX = { w / 2f - 62f, w / 2f, w / 2f + 62f };
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 50f : 42f;
            RankIcons[i] = new Image(CardImage, "RankIcon" + i, rankX[i] - size / 2f, 418 - size / 2f + (i == 1 ? -4 : 0), size, size) { Icon = "star", IconColor = ArcanaLook.RankLit };
        }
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
        bool isAttackType = t < (int)ArcanaCardType.All_KillGoldBoost;
        UnitSmallPortraitGroup.SetActive(isAttackType);
        UnitPortraitOne.SetActive(!isAttackType && !isGold);
        CoinImage.SetActive(isGold);
        if (isAttackType)
            for (int i = 0; i < 3; i++) UnitSmallPortraits[i].Set((UnitType)(t + 3 * i));
        else if (!isGold)
            UnitPortraitOne.Set((UnitType)((t - 4) / 2));

        CardName.Text = binder.LanguageManager.Get_ByKey(CardNameKeys[t]);
        CardIcon.Icon = arcana.Get_CardIcon(type);
        int n = data.Level;
        if (isGold)
        {
            effectIndex = 0;
            CardImage.Color = ArcanaLook.Face(arcana.Get_CardImageByLevel(3));
            IconFrame.Color = arcana.Get_IconFrameColorGold();
            FullLvEffectImage.SetActive(false);
        }
        else
        {
            effectIndex = n;
            CardImage.Color = ArcanaLook.Face(arcana.Get_CardImageByLevel(n));
            IconFrame.Color = arcana.Get_IconFrameColorByLevel(Math.Min(n + 1, ArcanaCardManager.MaxCardLevel));
            // taking it reaches the top level
            FullLvEffectImage.SetActive(n == 2);
        }
        Set_RankIcons(isGold, n);
        Set_OwnedText(type, t, isGold, isAttackType);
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
        TargetText.Text = binder.arcanaCardManager.Get_TargetName(type);
        CardName.Text = binder.LanguageManager.Get_ByKey(CardNameKeys[(int)type]);
    }

    private void Set_RankIcons(bool isGold, int n)
    {
        LevelFrame.SetActive(isGold);
        for (int i = 0; i < 3; i++) RankIcons[i].SetActive(!isGold);
        if (isGold)
        {
            LevelText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ArcanaLook.LevelFrameFormat, n + 1);
            return;
        }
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
        World.Tweens.Kill(this);
        Show();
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
        World.Tweens.Kill(BorderAnim);
        BorderAnim.BorderColor = ArcanaLook.BorderEffects[index];
        BorderAnim.Alpha = 1f;
        World.Tweens.Fade(BorderAnim, 0.35f, ArcanaLook.BorderBeat[index], Ease.InOutSine).SetLoops(-1, yoyo: true).SetRealTime();
    }

    public new void Hide()
    {
        World.Tweens.Kill(this);
        World.Tweens.Kill(BorderAnim);
        Scale = 0f;
        Button.Interactable = false;
        HighlightRing.SetActive(false);
        SetActive(false);
    }

    public void ButtonActive() => Button.Interactable = ActiveSelf && ArcanaCardData != null;

    internal void Set_Highlighted(bool on) => HighlightRing.SetActive(on && ActiveSelf);

    /// <summary>The chosen card: to the centre and a little larger, in game time; then the panel closes.</summary>
    public void MoveToCenter()
    {
        World.Tweens.Kill(this);
        Button.Interactable = false;
        bool keep = binder.UIManager.SettingsPopupPanel.IsKeepArcanaCardsPick;
        float duration = keep ? 0.15f : 0.25f;
        var c = panel.Centre;
        World.Tweens.MoveWidget(this, new Vector2(c.X - Width / 2f, c.Y - Height / 2f), duration, Ease.Linear);
        World.Tweens.ScaleWidget(this, ArcanaLook.ChosenScale, duration, Ease.Linear).OnComplete(panel.Close);
    }

    /// <summary>A card not chosen: shrinks to nothing in game time, then hides.</summary>
    public void Shrink()
    {
        World.Tweens.Kill(this);
        Button.Interactable = false;
        bool keep = binder.UIManager.SettingsPopupPanel.IsKeepArcanaCardsPick;
        World.Tweens.ScaleWidget(this, 0f, keep ? 0.1f : 0.2f, Ease.InQuad).OnComplete(Hide);
    }
}

/// <summary>The reroll: its title with the rerolls left, and the price in diamonds; usable from 30 diamonds.</summary>
public sealed class ArcanaRerollButton : Widget
{
    private readonly Binder binder;
    public readonly Button Button;
    public readonly Label TitleText;
    public readonly Label PriceText;

    public ArcanaRerollButton(Binder binder, Widget parent, float x, float y, float w, float h) : base(parent, "ArcanaRerollButton", x, y, w, h)
    {
        this.binder = binder;
        Button = UiKit.Button(this, "ArcanaRerollButtonFace", 0, 0, w, h, Palette.Diamond, null, null, 38f);
        TitleText = Button.Label!;
        TitleText.SetRect(16, 8, w - 32, 64);
        var price = new Image(Button, "PriceChip", (w - 150) / 2f, 72, 150, 44) { Color = Rgba.Hex("#000000").WithAlpha(0.3f), CornerRadius = 22f };
        _ = new Image(price, "DiamondIcon", 14, 6, 32, 32) { Icon = "diamond", IconColor = Rgba.Hex("#E0F7FF") };
        PriceText = UiKit.Label(price, "PriceText", 50, 0, 90, 44, 30f);
        PriceText.Bold = true;
        PriceText.Text = ArcanaCardPanel.RerollPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnShow() => Update_UI();

    public void Update_UI()
    {
        bool canPay = binder.DataManager.Save.Dia >= ArcanaCardPanel.RerollPrice && binder.arcanaCardManager.ReRollCount > 0;
        // short of diamonds it looks disabled but still takes the press, which the refusal answers
        Button.Enabled = canPay;
        Button.Color = canPay ? Palette.Diamond : Palette.Neutral;
        PriceText.Color = canPay ? Palette.Text : Palette.Danger;
        TitleText.Text = binder.LanguageManager.Get_ArcanaRerollButtonTitleText(binder.arcanaCardManager.ReRollCount);
    }
}

/// <summary>The description of a card: what taking it next gives.</summary>
public sealed class ArcanaCardInfoPanel : Image
{
    private readonly Binder binder;
    public readonly Label InfoText;

    public ArcanaCardInfoPanel(Binder binder, Widget parent, float x, float y, float w, float h) : base(parent, "ArcanaCardInfoPanel", x, y, w, h)
    {
        this.binder = binder;
        Color = Palette.PanelDark;
        CornerRadius = 22f;
        BorderColor = Rgba.Hex("#C9A7FF").WithAlpha(0.6f);
        BorderWidth = 2f;
        Shadow = 6f;
        InfoText = UiKit.Label(this, "InfoText", 30, 14, w - 60, h - 28, 32f);
        InfoText.Wrap = true;
        SetActive(false);
    }

    public void Open(ArcanaCardType type)
    {
        var arcana = binder.arcanaCardManager;
        InfoText.Text = binder.LanguageManager.Get_CardDescriptionString(type,
            arcana.Get_Values(type, true, true), arcana.Get_Values(type, false, true), arcana.Get_Level(type));
        Show();
    }

    public void Deactive() => Hide();
}
