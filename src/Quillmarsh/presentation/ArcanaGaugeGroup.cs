using System.Collections;
using Quillmarsh.Economy;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The arcana strip between the board and the category row: a slim dark band that holds the gauge, the
/// offer stack button and the collection of cards taken in this battle.
/// </summary>
public sealed class ArcanaStrip : Widget
{
    public const float Top = 1305f, StripHeight = 75f;
    /// <summary>The middle of the gauge's bar on the canvas, where converted cards' experience flies to.</summary>
    public static readonly System.Numerics.Vector2 GaugeCentre = new(12f + 146f + 150f, Top + 38f);
    public readonly Image Background;
    public readonly ArcanaGaugeGroup Gauge;
    public readonly ArcanaCardCollectionGroup Collection;

    public ArcanaStrip(Binder binder, Widget parent) : base(parent, "ArcanaStrip", 12, Top, Canvas.ReferenceWidth - 24, StripHeight)
    {
        Background = new Image(this, "ArcanaStripBackground", 0, 0, Width, Height) { Color = Palette.PanelDark, CornerRadius = 24f, BorderColor = Palette.Arcana.WithAlpha(0.35f), BorderWidth = 2f };
        Gauge = new ArcanaGaugeGroup(binder, this);
        Collection = new ArcanaCardCollectionGroup(binder, this, 590, 0, Width - 600, StripHeight);
    }
}

/// <summary>
/// The arcana gauge: how far the experience has come towards the next level, the level, and the offers
/// earned and not yet opened. Each level gained queues one offer; the offers open one after another by
/// themselves, or, with the keep-cards setting, wait for the stack button.
/// </summary>
public sealed class ArcanaGaugeGroup : Widget, IUpdatable
{
    public const float LevelUpPulseScale = 1.3f;
    public const float LevelUpAnimLength = 0.36f;
    public const string LevelUpTrigger = "OnLevelUp";
    private const string OpenCardsRoutine = "OpenCards", StackedRoutine = "OpenStackedCards";

    private readonly Binder binder;
    public readonly Button StackButton;
    public readonly Label StackCountText;
    public readonly Image Fill;
    /// <summary>The level-up animation (trigger "OnLevelUp"); its end event raises <see cref="OnLevelUpAnimEnd"/>.</summary>
    public readonly Animator Anim = new();
    /// <summary>The level badge the level-up animation swells.</summary>
    public readonly Image LvBadge;
    public readonly Label LvText;
    public readonly Image Flash;
    /// <summary>Offers earned and not yet opened.</summary>
    public int StackCount;
    public bool isOpenCardsCoroutineRunning;

    /// <summary>How many times the level-up animation has reached its end (for the strip's own checks).</summary>
    public int LevelUpAnimEnds { get; private set; }

    private readonly NumberText numbers = new();
    private readonly string[] levelTexts = new string[ArcanaCardManager.MaxArcanaLevel + 1];
    private int shownLevel = -1;
    private bool hasAskedArcanaTutorial;

    public ArcanaGaugeGroup(Binder binder, Widget parent) : base(parent, "ArcanaGaugeGroup", 0, 0, 580, ArcanaStrip.StripHeight)
    {
        openCards = new OpenCardsBody(this);
        this.binder = binder;
        LvBadge = new Image(this, "ArcanaLevelBadge", 10, 9, 124, 57) { Color = Palette.Arcana, CornerRadius = 28.5f, Shadow = 4f, BorderColor = Rgba.Hex("#C9A7FF"), BorderWidth = 2f };
        LvText = UiKit.Label(LvBadge, "ArcanaLvText", 4, 0, 116, 57, 32f);
        LvText.Bold = true;
        LvText.Outline = true;
        var track = new Image(this, "ArcanaGaugeTrack", 146, 22, 300, 32) { Color = Rgba.Hex("#151C29"), CornerRadius = 16f, BorderColor = Palette.PanelBorder, BorderWidth = 2f };
        Fill = new Image(track, "ArcanaGaugeFill", 3, 3, 294, 26) { Color = Palette.Arcana, CornerRadius = 13f, Fill = 0f };
        Flash = new Image(track, "ArcanaGaugeFlash", 0, 0, 300, 32) { Color = Rgba.Hex("#E9DBFF"), CornerRadius = 16f, Alpha = 0f };

        StackButton = UiKit.Button(this, "ArcanaStackButton", 458, 8, 114, 59, Palette.Arcana);
        StackButton.BorderColor = Palette.Gold;
        StackButton.BorderWidth = 3f;
        _ = new Image(StackButton, "ArcanaStackIcon", 8, 9, 42, 42) { Icon = "cards", IconColor = Palette.Text };
        StackCountText = UiKit.Label(StackButton, "ArcanaStackCountText", 50, 0, 58, 59, 36f);
        StackCountText.Bold = true;
        StackCountText.Outline = true;
        StackCountText.Color = Palette.Gold;
        StackButton.Clicked += OnClick_StackButton;
        StackButton.SetActive(false);
        // waiting offers breathe so they are not forgotten
        _ = new Blinker(StackButton, fadeDuration: 0.6f) { MinMaxFadeAmount = new System.Numerics.Vector2(0.7f, 1f) };

        Anim.Add(new AnimClip("Idle", 1f, loop: true)).Add(new AnimClip("LevelUp", LevelUpAnimLength, next: "Idle"));
        Anim.AddTrigger(LevelUpTrigger, "LevelUp");
        Anim.Play("Idle");
        Anim.EventFired += e => { if (e == Animator.EndEvent && Anim.Current?.Name == "Idle") OnLevelUpAnimEnd(); };
        World.RegisterAnimator(this, Anim);
        // every level's text up front: a kill that raises the level must not make a string
        for (int i = 0; i < levelTexts.Length; i++) levelTexts[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, ArcanaLook.GaugeLevelFormat, i);
        var arcana = binder.arcanaCardManager;
        arcana.GaugeChanged += Update_UI;
        arcana.DataReset += Initialize;
    }

    private bool IsKeepCards => binder.UIManager.SettingsPopupPanel.IsKeepArcanaCardsPick;

    /// <summary>Clears the queue at every battle start and return to the lobby.</summary>
    public void Initialize()
    {
        StackCount = 0;
        isOpenCardsCoroutineRunning = false;
        StackButton.SetActive(false);
        StackCountText.Text = numbers.Of(0);
        StopRoutine(OpenCardsRoutine);
        StopRoutine(StackedRoutine);
        Anim.Play("Idle");
        LvBadge.Scale = 1f;
        Flash.Alpha = 0f;
        hasAskedArcanaTutorial = false;
    }

    protected override void OnHide()
    {
        // hiding stopped the routines
        isOpenCardsCoroutineRunning = false;
    }

    /// <summary>Draws the fill and the level; levels gained queue that many offers and play the level-up pulse.</summary>
    public void Update_UI(float rate, int increasedLv)
    {
        Fill.Fill = Math.Clamp(rate, 0f, 1f);
        Draw_Level();
        if (increasedLv > 0)
        {
            StackCount += increasedLv;
            Play_LevelUpAnim();
        }
        var arcana = binder.arcanaCardManager;
        if (!hasAskedArcanaTutorial && arcana.CurrentArcanaLevel == 0 && rate > 0.5f)
        {
            // asked once: the tutorial either shows the step now or books it for later
            hasAskedArcanaTutorial = true;
            binder.TutorialManager.Open(4);
        }
    }

    private void Draw_Level()
    {
        int level = Math.Clamp(binder.arcanaCardManager.CurrentArcanaLevel, 0, ArcanaCardManager.MaxArcanaLevel);
        if (level == shownLevel) return;
        shownLevel = level;
        LvText.Text = levelTexts[level];
    }

    /// <summary>The level-up animation: the badge swells and settles while the bar flashes.</summary>
    private void Play_LevelUpAnim() => Anim.SetTrigger(LevelUpTrigger);

    public void Update()
    {
        // the badge and the flash follow the animation's clock (game time, like every battle animation)
        if (Anim.Current?.Name == "LevelUp")
        {
            float p = Anim.Progress;
            LvBadge.Scale = 1f + (LevelUpPulseScale - 1f) * MathF.Sin(MathF.PI * p);
            Flash.Alpha = 0.9f * (1f - p);
        }
        else if (LvBadge.Scale != 1f || Flash.Alpha != 0f)
        {
            LvBadge.Scale = 1f;
            Flash.Alpha = 0f;
        }
    }

    /// <summary>The level-up animation's end: announce the queued offers, or start opening them.</summary>
    public void OnLevelUpAnimEnd()
    {
        LevelUpAnimEnds++;
        if (!ActiveInHierarchy || StackCount <= 0) return;
        if (IsKeepCards)
        {
            StackCountText.Text = numbers.Of(StackCount);
            StackButton.Show();
        }
        else if (!isOpenCardsCoroutineRunning)
        {
            // the body is started again from its own last step when offers are stacked: a fresh one then
            if (openCards.IsStepping) openCards = new OpenCardsBody(this);
            RunRoutine(OpenCardsRoutine, openCards.Begin());
        }
    }

    private bool IsGameOver => binder.GameManager.IsGameOver;
    private bool IsPanelOpen => binder.UIManager.ArcanaCardPanel.IsOpen;

    // an offer opens at every level-up of the gauge: the body that waits for a free screen is kept
    private OpenCardsBody openCards;

    /// <summary>Waits until no drag, offer or tutorial is up, then opens the next offer.</summary>
    private sealed class OpenCardsBody(ArcanaGaugeGroup owner) : RoutineBody
    {
        public OpenCardsBody Begin()
        {
            Restart();
            return this;
        }

        protected override Wait? Step()
        {
            var g = owner;
            switch (State)
            {
                case 0:
                    g.isOpenCardsCoroutineRunning = true;
                    if (g.IsGameOver) { State = 5; return null; }
                    State = 1;
                    goto case 1;
                case 1:
                    if (g.binder.PlacementManager.IsPlacementMode) return Wait.Frame;
                    State = 2;
                    goto case 2;
                case 2:
                    if (g.IsPanelOpen) return Wait.Frame;
                    State = 3;
                    goto case 3;
                case 3:
                    if (g.binder.TutorialManager.IsTutorialShow) return Wait.Frame;
                    if (g.IsGameOver) { State = 5; return null; }
                    g.binder.arcanaCardManager.OpenCards();
                    g.StackCount--;
                    if (g.StackCount <= 0)
                    {
                        g.isOpenCardsCoroutineRunning = false;
                        State = 5;
                        return null;
                    }
                    State = 4;
                    goto case 4;
                case 4:
                    if (g.IsPanelOpen) return Wait.Frame;
                    g.isOpenCardsCoroutineRunning = false;
                    State = 5;
                    g.OnLevelUpAnimEnd();
                    return null;
                default:
                    return null;
            }
        }
    }

    /// <summary>Opens the waiting offers one after another; ignored while offers are already being opened.</summary>
    public void OnClick_StackButton()
    {
        if (isOpenCardsCoroutineRunning)
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        StackButton.Hide();
        StartRoutine(StackedRoutine, OpenStackedCards());
    }

    private IEnumerator OpenStackedCards()
    {
        isOpenCardsCoroutineRunning = true;
        while (StackCount > 0)
        {
            StackCount--;
            if (IsGameOver) yield break;
            while (binder.PlacementManager.IsPlacementMode) yield return Wait.Frame;
            while (IsPanelOpen) yield return Wait.Frame;
            if (IsGameOver) yield break;
            binder.arcanaCardManager.OpenCards();
            while (IsPanelOpen) yield return Wait.Frame;
        }
        StackButton.Hide();
        StackCountText.Text = numbers.Of(0);
        isOpenCardsCoroutineRunning = false;
    }
}
