using System.Collections;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The first battle's twelve explanation steps. A step asked for while another shows waits its turn; the
/// tutorial stops for good once the first map has a cleared route.
/// </summary>
public sealed class TutorialManager : Manager
{
    public const int StepCount = 12;
    public readonly TutorialStep[] Steps = new TutorialStep[StepCount];
    public Canvas? TutorialCanvas;
    public bool isNoNeedTutorial;
    public readonly List<int> BookedIndex = new();
    public bool IsTutorialShow;
    public readonly bool[] confirmedIndexes = new bool[StepCount];
    public bool isRunningBookedCoroutine;
    private readonly Wait bookingWait = Wait.Seconds(1f);
    private const string BookingRoutine = "Booked";
    private const string ReleaseRoutine = "OpenOnRelease";
    private readonly List<int> waitingForRelease = new();

    /// <summary>Steps asked for while the pointer was held, waiting for its release.</summary>
    public IReadOnlyList<int> WaitingForRelease => waitingForRelease;

    private IEnumerator OpenOnRelease()
    {
        while (World.Input.PointerHeld) yield return Wait.Frame;
        // the release has been handled by the widgets this frame; the steps come now, in the order asked
        var steps = waitingForRelease.ToArray();
        waitingForRelease.Clear();
        foreach (int i in steps) Open(i);
    }

    public TutorialManager(Binder binder) : base(binder, "TutorialManager") { }

    public override void Start()
    {
        TutorialCanvas = World.CreateCanvas("TutorialCanvas", 15);
        for (int i = 0; i < StepCount; i++) Steps[i] = new TutorialStep(Binder, TutorialCanvas, i);
        StartRoutine("WaitForRecord", WaitForRecord());
    }

    /// <summary>The step shown now, or −1.</summary>
    public int ShownStep
    {
        get
        {
            for (int i = 0; i < StepCount; i++) if (Steps[i] != null && Steps[i].ActiveSelf) return i;
            return -1;
        }
    }

    private IEnumerator WaitForRecord()
    {
        while (!Binder.FBManager.SaveDataLoadComplete) yield return Wait.Frame;
        Check_NoNeedTutorial();
    }

    /// <summary>A player who has cleared a route of the first map has seen the game; the steps go away.</summary>
    public void Check_NoNeedTutorial()
    {
        if (isNoNeedTutorial || Binder.DataManager.Save.MapClearData[0] < 0) return;
        isNoNeedTutorial = true;
        StopRoutine(BookingRoutine);
        isRunningBookedCoroutine = false;
        BookedIndex.Clear();
        waitingForRelease.Clear();
        StopRoutine(ReleaseRoutine);
        if (IsTutorialShow) Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, false);
        IsTutorialShow = false;
        TutorialCanvas?.Destroy();
        TutorialCanvas = null;
    }

    public void Open(int index)
    {
        if ((uint)index >= StepCount) throw new ArgumentOutOfRangeException(nameof(index), index, "a tutorial step is 0-11");
        if (isNoNeedTutorial || confirmedIndexes[index]) return;
        if (Binder.UIManager.CurrentScreen != ScreenType.Game)
        {
            // the steps explain the battle screen; one asked for as it closes (the unit popup hiding on the
            // way to the lobby asks for step 9) waits for the next battle
            if (!BookedIndex.Contains(index)) BookedIndex.Add(index);
            if (!isRunningBookedCoroutine) StartRoutine(BookingRoutine, Booked());
            return;
        }
        if (IsTutorialShow)
        {
            BookedIndex.Add(index);
            return;
        }
        if (World.Input.PointerHeld)
        {
            // a press or a drag is under way (a card over the hand, a finger on the speed button): the step
            // waits for the release, so the drop lands and the click counts
            if (!waitingForRelease.Contains(index)) waitingForRelease.Add(index);
            if (!IsRoutineRunning(ReleaseRoutine)) StartRoutine(ReleaseRoutine, OpenOnRelease());
            return;
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_Purchase);
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, true);
        for (int i = 0; i < StepCount; i++) Steps[i].SetActive(i == index);
        Steps[index].Present(Get_Target(index));
        IsTutorialShow = true;
    }

    /// <summary>
    /// Where on the battle canvas a step's subject is, or none: the widget or board area its text talks about,
    /// so the step can cut it out of the veil and point at it.
    /// </summary>
    public (float X, float Y, float W, float H)? Get_Target(int index)
    {
        var ui = Binder.UIManager;
        var bottom = Binder.UnitManager.BottomPanel;
        return index switch
        {
            0 => PortalRect() ?? BoardRect(),
            1 => RectOf(bottom?.RandomUnitPurchaseButton),
            2 => RectOf(ui.UnitCardPanel),
            3 => BoardRect(),
            4 => RectOf(ui.ArcanaStrip.Gauge),
            5 => RectOf(bottom?.ArcanaEXPPurchasePanel),
            // the offered cards once dealt, the band they are dealt into before
            6 => ui.ArcanaCardPanel.IsOpen
                ? DealtCards() ?? DealtCardsRect()
                : RectOf(ui.ArcanaStrip.Gauge),
            7 => PlacedUnitRect() ?? BoardRect(),
            8 => ui.UnitInfoPopupPanel.IsOpen ? RectOf(ui.UnitInfoPopupPanel.PromotionButton) : null,
            9 => RectOf(bottom?.DicePurchasePanel),
            10 => bottom == null ? null : RectOf(bottom.HighRandomUnitPurchaseButton.LockCover.ActiveInHierarchy ? bottom.HighRandomUnitPurchaseButton.LockCover : bottom.HighRandomUnitPurchaseButton.Button),
            11 => RectOf(ui.GameUI.SpeedSwitch.Button),
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "a tutorial step is 0-11"),
        };
    }

    private (float X, float Y, float W, float H) DealtCardsRect()
    {
        // where the three offered cards land, before they are dealt
        var pos = Binder.UIManager.ArcanaCardPanel.CardPos;
        float w = ArcanaLook.CardWidth, h = ArcanaLook.CardHeight;
        return (pos[0].X - w / 2f, ArcanaCardPanel.BandTop + pos[0].Y - h / 2f, pos[2].X - pos[0].X + w, h);
    }

    private static (float X, float Y, float W, float H)? RectOf(Widget? w) => w is { ActiveInHierarchy: true } ? w.CanvasRect : null;

    // The targets are looked up at every step while a tutorial step shows, so they are gathered with plain
    // loops (a query made its enumerators and closures at every step).
    private (float X, float Y, float W, float H)? DealtCards()
    {
        (float X, float Y, float W, float H)? u = null;
        foreach (var card in Binder.UIManager.ArcanaCardPanel.ThreeCards)
        {
            if (RectOf(card.Button) is not { } a) continue;
            if (u is not { } b) { u = a; continue; }
            float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
            float x1 = MathF.Max(a.X + a.W, b.X + b.W), y1 = MathF.Max(a.Y + a.H, b.Y + b.H);
            u = (x0, y0, x1 - x0, y1 - y0);
        }
        return u;
    }

    /// <summary>A board point on the canvas, through the battle camera.</summary>
    private System.Numerics.Vector2? OnCanvas(System.Numerics.Vector3 world)
    {
        var cam = World.ActiveCamera;
        if (cam == null) return null;
        var p = cam.WorldToScreen(world);
        if (float.IsNaN(p.X) || p.Z < 0f || p.Z > 1f) return null;
        return new System.Numerics.Vector2(p.X * Canvas.ReferenceWidth / cam.ViewportWidth, p.Y * Canvas.ReferenceHeight / cam.ViewportHeight);
    }

    /// <summary>The square around board points on the canvas, padded by about half a tile.</summary>
    private struct Around
    {
        private float x0, y0, x1, y1;
        private bool any;

        public void Add(System.Numerics.Vector2? canvasPoint)
        {
            if (canvasPoint is not { } p) return;
            if (!any) { x0 = y0 = float.MaxValue; x1 = y1 = float.MinValue; any = true; }
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }

        public readonly (float X, float Y, float W, float H)? Padded(float pad) =>
            !any || x0 > x1 ? null : (x0 - pad, y0 - pad, x1 - x0 + 2 * pad, y1 - y0 + 2 * pad);
    }

    private (float X, float Y, float W, float H)? BoardRect()
    {
        var around = new Around();
        foreach (var t in Binder.TileManager.TilesDic.Values)
            if (t.ActiveInHierarchy) around.Add(OnCanvas(t.Position));
        return around.Padded(70f);
    }

    private (float X, float Y, float W, float H)? PortalRect()
    {
        var around = new Around();
        foreach (var p in Binder.MapManager.EnemyPortals)
            if (p != null && p.ActiveInHierarchy) around.Add(OnCanvas(p.Position));
        return around.Padded(80f);
    }

    private (float X, float Y, float W, float H)? PlacedUnitRect()
    {
        foreach (var t in Binder.TileManager.TilesDic.Values)
        {
            if (!t.IsTaken) continue;
            var around = new Around();
            around.Add(OnCanvas(t.Position));
            return around.Padded(75f);
        }
        return null;
    }

    public void OnClick_ConfirmButton(int index)
    {
        if ((uint)index >= StepCount) throw new ArgumentOutOfRangeException(nameof(index), index, "a tutorial step is 0-11");
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // the flag goes first so that the time manager restores the speed
        IsTutorialShow = false;
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, false);
        Steps[index].Hide();
        confirmedIndexes[index] = true;
        if (index == 2) BookedIndex.Add(3);
        else if (index == 4) BookedIndex.Add(5);
        if (BookedIndex.Count > 0 && !isRunningBookedCoroutine) StartRoutine(BookingRoutine, Booked());
    }

    private IEnumerator Booked()
    {
        isRunningBookedCoroutine = true;
        var ui = Binder.UIManager;
        var arcana = ui.ArcanaCardPanel;
        while (BookedIndex.Count > 0)
        {
            // the steps explain the battle screen: a step still booked when the battle ends waits for the next one
            while (ui.CurrentScreen != ScreenType.Game) yield return Wait.Frame;
            yield return bookingWait;
            while (arcana.IsOpen || IsTutorialShow || ui.CurrentScreen != ScreenType.Game) yield return Wait.Frame;
            int next = BookedIndex[0];
            BookedIndex.RemoveAt(0);
            Open(next);
        }
        isRunningBookedCoroutine = false;
    }

    /// <summary>
    /// The battle screen closes: a step still showing (one that opened while the curtain fell) goes away
    /// unconfirmed and waits at the head of the booked steps for the next battle, so the lobby never sits
    /// under a tutorial card.
    /// </summary>
    public void OnLeaveBattle()
    {
        if (!IsTutorialShow) return;
        int shown = ShownStep;
        foreach (var step in Steps) step?.Hide();
        IsTutorialShow = false;
        if (shown < 0) return;
        BookedIndex.Insert(0, shown);
        if (!isRunningBookedCoroutine) StartRoutine(BookingRoutine, Booked());
    }
}
