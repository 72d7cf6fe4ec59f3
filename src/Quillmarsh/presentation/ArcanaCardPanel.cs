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

    public ArcanaCardPanel(Binder binder, Widget parent) : base(binder, parent, "ArcanaCardPanel", Canvas.ReferenceWidth, BandHeight, null, PopupScope.Battle)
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

        dealBody = new DealBody(this);
        closingBody = new ClosingBody(this);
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

    /// <summary>Esc over the offer opens the settings (which pause the battle); the offer itself waits for a card.</summary>
    public override void OnEscape() => Binder.UIManager.GameUI.SettingsButton.Click();

    /// <summary>
    /// Once the cards are dealt: Left/Right (A/D) move the highlight, Enter or Space take the highlighted
    /// card, 1-3 take a card, R rerolls, I shows its description. P opens the settings at any time.
    /// </summary>
    public override void OnKeys(InputState input)
    {
        if (OpenSettingsOnP(input) || !IsDealt) return;
        if (input.WasPressed(Key.Left) || input.WasPressed(Key.A)) Move_Highlight(-1);
        else if (input.WasPressed(Key.Right) || input.WasPressed(Key.D)) Move_Highlight(1);
        else if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) Press_Highlighted();
        else if (input.WasPressed(Key.D1)) Press_Card(0);
        else if (input.WasPressed(Key.D2)) Press_Card(1);
        else if (input.WasPressed(Key.D3)) Press_Card(2);
        else if (input.WasPressed(Key.R)) Press_Reroll();
        else if (input.WasPressed(Key.I)) Toggle_HighlightedDescription();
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
        RunRoutine(DealRoutine, Deal(IsKeepCards ? keepDelay : normalDelay));
    }

    // An offer deals and closes several times a wave; both bodies are kept and started again, so neither
    // makes a new routine. A body is reset only once its last run is over (a run is stopped by name first).
    private DealBody dealBody;
    private ClosingBody closingBody;

    private DealBody Deal(Wait delay)
    {
        if (dealBody.IsStepping) dealBody = new DealBody(this);
        return dealBody.Begin(delay);
    }

    /// <summary>The cards turn over one after the other, each with its info button once it is up.</summary>
    private sealed class DealBody(ArcanaCardPanel panel) : RoutineBody
    {
        private Wait delay = Wait.Frame;
        private int n, first, second;

        public DealBody Begin(Wait wait)
        {
            Restart();
            delay = wait;
            return this;
        }

        protected override Wait? Step()
        {
            var p = panel;
            switch (State)
            {
                case 0:
                    p.IsDealt = false;
                    n = p.openCardAmount;
                    first = n == 1 ? 1 : n == 2 ? 3 : 0;
                    p.ThreeCards[0].Open(p.CardPos[first]);
                    State = 1;
                    return delay;
                case 1:
                    p.Place_InfoButton(0, first);
                    if (n >= 2)
                    {
                        second = n == 2 ? 4 : 1;
                        p.ThreeCards[1].Open(p.CardPos[second]);
                        State = 2;
                        return delay;
                    }
                    goto case 3;
                case 2:
                    p.Place_InfoButton(1, second);
                    goto case 3;
                case 3:
                    if (n == 3)
                    {
                        p.ThreeCards[2].Open(p.CardPos[2]);
                        State = 4;
                        return delay;
                    }
                    break;
                case 4:
                    p.Place_InfoButton(2, 2);
                    break;
                default:
                    return null;
            }
            State = 5;
            foreach (var card in p.ThreeCards) card.ButtonActive();
            if (p.Arcana.ReRollCount > 0) p.ReRollButton.Show();
            p.IsDealt = true;
            p.Set_Highlight(p.HighlightIndex);
            return null;
        }
    }

    /// <summary>A short wait after the pick, then the panel goes and the gauge shows the experience again.</summary>
    private sealed class ClosingBody(ArcanaCardPanel panel) : RoutineBody
    {
        public ClosingBody Begin()
        {
            Restart();
            return this;
        }

        protected override Wait? Step()
        {
            if (State == 0)
            {
                State = 1;
                return panel.IsKeepCards ? panel.closeDelayKeep : panel.closeDelayNormal;
            }
            if (State != 1) return null;
            State = 2;
            // hiding stops this routine at its next wait, so the redraw below still runs
            panel.Hide();
            panel.Arcana.Add_EXP(0f, fromKill: true);
            return null;
        }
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
        if (closingBody.IsStepping) closingBody = new ClosingBody(this);
        RunRoutine(CloseRoutine, closingBody.Begin());
    }

    /// <summary>Hides at once (game over, leaving the battle): no dealing, no closing.</summary>
    public override void Close_Immediately()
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
