using System.Numerics;

namespace Quillmarsh.Platform;

/// <summary>Something that runs every step while it is shown.</summary>
public interface IUpdatable
{
    void Update();
}

/// <summary>
/// One running game's engine: clocks, routines, tweens, trigger physics, the scene tree, the interface
/// canvases, input, preferences, audio and the developer log. Nothing here is process-wide, so several
/// worlds can run side by side (parallel tests, the simulator).
/// </summary>
public sealed class World
{
    public readonly Clock Clock = new();
    public readonly RoutineScheduler Routines;
    public readonly TweenRunner Tweens;
    public readonly Physics Physics = new();
    public readonly SceneObject Root;
    public readonly InputState Input = new();
    /// <summary>The real length of the frames the head draws (the frames-per-second counter reads it).</summary>
    public readonly FrameTimes HeadFrames = new();
    public readonly DevLog Log;
    public IPreferences Preferences;
    public IAudioDevice Audio;
    /// <summary>The shared random generator; <see cref="Reseed"/> replaces it as a recorded battle begins.</summary>
    public Random Random { get; private set; }
    public readonly int Seed;
    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool Stepping { get; private set; }
    /// <summary>Runs once in the next step, right after the pointer is handled (where a press starts a battle); then cleared.</summary>
    public Action? AfterPointerOnce;
    private readonly List<Canvas> canvases = new();
    // The shown updatables in the order they were shown; a hidden one leaves a hole (its entry's Item is
    // null) until the list is closed up. Each object keeps its own place (UpdateSlot), and the entries are
    // structs so storing one needs no array type check. Holes stay until they are a quarter of the list, so
    // it is sized for a busy battle's crowd with its holes at once, and never grows mid-wave.
    private UpdatableEntry[] updatables = new UpdatableEntry[1024];
    private int updatableCount;
    private int firstHole = int.MaxValue;
    // The animators in registration order, each with whether its owner is shown. Most of a battle's
    // animators belong to pooled enemies waiting hidden in their pools; the owner's flag is kept here as
    // the owner shows and hides, so the step skips those without reading each hidden owner.
    private AnimatorEntry[] animators = new AnimatorEntry[64];
    private int animatorCount;
    private int animatorHoles;
    private bool tickingAnimators;
    private readonly List<Widget> uiHits = new(16);
    private Widget? pressedWidget;
    private int nullCount;
    // how far ahead the passes over every updatable and animator ask for the objects they will touch
    private const int PrefetchAhead = 6;
    private const int AnimatorPrefetchAhead = 16;

    /// <summary>Target frame rate the head should keep (60 or 30).</summary>
    public int TargetFrameRate = 60;
    /// <summary>Viewport of the 3D scene in screen pixels (the head sets it each frame).</summary>
    public float ScreenWidth = 1080, ScreenHeight = 1920;
    /// <summary>Set by the game when it wants the program to end.</summary>
    public bool QuitRequested;
    /// <summary>The clipboard, through the head when there is one.</summary>
    public Action<string>? SetClipboard;

    private struct AnimatorEntry
    {
        public SceneObject? Owner;
        public Animator? Animator;
        public bool Shown;
    }

    private struct UpdatableEntry
    {
        public Action? Call;
        public SceneObject? Object;
    }

    private sealed class SceneRoot : SceneObject
    {
        public SceneRoot(World w) : base(w, "Scene", root: true) { }
    }

    public World(int? seed = null, IPreferences? preferences = null, IAudioDevice? audio = null, DevLog? log = null)
    {
        Seed = seed ?? Environment.TickCount;
        Random = new Random(Seed);
        Routines = new RoutineScheduler(Clock);
        Tweens = new TweenRunner(Clock);
        Log = log ?? new DevLog();
        Log.Clock ??= () => Clock.RealTime;
        Root = new SceneRoot(this);
        Preferences = preferences ?? new MemoryPreferences();
        Audio = audio ?? new SilentAudioDevice(() => Clock.RealTime);
    }

    /// <summary>A fresh generator from the seed: everything drawn from here on follows from it alone.</summary>
    public void Reseed(int seed) => Random = new Random(seed);

    /// <summary>The interface canvases, lowest <see cref="Canvas.SortOrder"/> first (equal orders in creation order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { SortCanvases(); return canvases; }
    }

    public Canvas CreateCanvas(string name, int sortOrder)
    {
        var c = new Canvas(this, name, sortOrder);
        canvases.Add(c);
        SortCanvases();
        return c;
    }

    // Sort orders are public fields and may change at any time; an insertion sort is stable (canvases of
    // the same order keep their creation order, so the top-most one is always the same) and allocates nothing.
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    /// <summary>The 3D camera the head draws the scene with; the game switches it.</summary>
    public Camera? ActiveCamera;

    // the watchers of objects' own shown flags (the pools), numbered from 1 in the objects' tickets
    private readonly List<IActiveSelfWatcher> activeSelfWatchers = new();

    /// <summary>Bits of a ticket that hold the slot; the watcher's number sits above them.</summary>
    public const int ActiveSelfSlotBits = 20;

    /// <summary>Registers a watcher for <see cref="SceneObject.ActiveSelfTicket"/>; its number, or 0 when the world holds all it can.</summary>
    public int AddActiveSelfWatcher(IActiveSelfWatcher watcher)
    {
        ArgumentNullException.ThrowIfNull(watcher);
        if (activeSelfWatchers.Count >= (1 << (31 - ActiveSelfSlotBits)) - 1) return 0;
        activeSelfWatchers.Add(watcher);
        return activeSelfWatchers.Count;
    }

    /// <summary>The ticket that sends an object's changes to the watcher with the slot (below 2^20).</summary>
    public static int ActiveSelfTicket(int watcher, int slot) => (watcher << ActiveSelfSlotBits) | slot;

    internal void TellActiveSelfWatcher(SceneObject o, bool activeSelf) =>
        activeSelfWatchers[(o.ActiveSelfTicket >> ActiveSelfSlotBits) - 1].OnActiveSelfChanged(o, activeSelf);

    internal void OnObjectShown(SceneObject o)
    {
        if (o.UpdateSlot >= 0 || o.UpdateCall is not { } call) return;
        if (updatableCount == updatables.Length) Array.Resize(ref updatables, updatables.Length * 2);
        o.UpdateSlot = updatableCount;
        updatables[updatableCount++] = new UpdatableEntry { Call = call, Object = o };
    }

    internal void OnObjectHidden(SceneObject o)
    {
        int i = o.UpdateSlot;
        if (i >= 0)
        {
            updatables[i] = default;
            o.UpdateSlot = -1;
            nullCount++;
            if (i < firstHole) firstHole = i;
        }
        if (pressedWidget == o) pressedWidget = null;
    }

    /// <summary>
    /// Ticks the animator on the game clock after the tweens, while its owner is shown, in registration
    /// order. Registering the same animator again only changes its owner.
    /// </summary>
    public void RegisterAnimator(SceneObject owner, Animator animator)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(animator);
        if (holding != null) { holding.Items.Add((owner, animator)); return; }
        for (int i = 0; i < animatorCount; i++)
            if (animators[i].Animator == animator)
            {
                animators[i].Owner!.AnimatorCount--;
                animators[i] = new AnimatorEntry { Owner = owner, Animator = animator, Shown = owner.ActiveInHierarchy };
                owner.AnimatorCount++;
                owner.AnimatorSlot = i;
                return;
            }
        if (animatorCount == animators.Length) Array.Resize(ref animators, animators.Length * 2);
        owner.AnimatorSlot = animatorCount;
        animators[animatorCount++] = new AnimatorEntry { Owner = owner, Animator = animator, Shown = owner.ActiveInHierarchy };
        owner.AnimatorCount++;
    }

    /// <summary>An owner of animators was shown or hidden: its entries follow.</summary>
    internal void OnAnimatorOwnerShown(SceneObject owner, bool shown)
    {
        // an owner of one animator knows its entry; one of several has them looked up
        int slot = owner.AnimatorSlot;
        if (owner.AnimatorCount == 1 && (uint)slot < (uint)animatorCount && animators[slot].Owner == owner)
        {
            animators[slot].Shown = shown;
            return;
        }
        int left = owner.AnimatorCount;
        for (int i = 0; i < animatorCount && left > 0; i++)
            if (animators[i].Owner == owner)
            {
                animators[i].Shown = shown;
                left--;
            }
    }

    // the registrations of the objects being built ahead of need, while BuildHeld runs
    private HeldRegistrations? holding;

    /// <summary>
    /// Builds objects ahead of need (a pool's reserve): the colliders and animators they set up are only
    /// noted in <paramref name="into"/>, and join the physics and the animators when <see cref="Release"/> is
    /// called, in the order they were set up. An object built early so takes the physics slot and the tick
    /// place it would have taken had it been built at the release, and the battle plays the same; only the
    /// memory is taken before.
    /// </summary>
    public T BuildHeld<T>(Func<T> build, HeldRegistrations into)
    {
        ArgumentNullException.ThrowIfNull(build);
        ArgumentNullException.ThrowIfNull(into);
        if (holding != null) throw new InvalidOperationException("objects built ahead of need cannot be built inside one another");
        holding = into;
        try { return build(); }
        finally { holding = null; }
    }

    /// <summary>Registers what <see cref="BuildHeld"/> noted, in the order it was set up.</summary>
    public void Release(HeldRegistrations held)
    {
        ArgumentNullException.ThrowIfNull(held);
        var items = held.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var (owner, animator) = items[i];
            if (owner.IsDestroyed) continue;
            if (animator != null) RegisterAnimator(owner, animator);
            else if (owner.ColliderKind != ColliderKind.None) Physics.Register(owner);
        }
        items.Clear();
    }

    internal bool TryHoldCollider(SceneObject o)
    {
        if (holding == null) return false;
        holding.Items.Add((o, null));
        return true;
    }

    public void UnregisterAnimator(Animator animator)
    {
        for (int i = 0; i < animatorCount; i++)
            if (animators[i].Animator == animator)
            {
                animators[i].Owner!.AnimatorCount--;
                animators[i] = default;
                animatorHoles++;
            }
        CompactAnimators();
    }

    /// <summary>Stops ticking every animator the object owns (a destroyed object's).</summary>
    internal void UnregisterAnimators(SceneObject owner)
    {
        for (int i = 0; i < animatorCount && owner.AnimatorCount > 0; i++)
            if (animators[i].Owner == owner)
            {
                owner.AnimatorCount--;
                animators[i] = default;
                animatorHoles++;
            }
        CompactAnimators();
    }

    // Entries removed while the animators tick (a clip event that destroys its owner) leave holes that are
    // closed after the pass, so no other animator is skipped or ticked twice.
    private void CompactAnimators()
    {
        if (tickingAnimators || animatorHoles == 0) return;
        int w = 0;
        for (int i = 0; i < animatorCount; i++)
        {
            var e = animators[i];
            if (e.Animator == null) continue;
            // the first entry of an owner is the one it keeps, as at registration
            if (e.Owner!.AnimatorSlot == i) e.Owner.AnimatorSlot = w;
            animators[w++] = e;
        }
        Array.Clear(animators, w, animatorCount - w);
        animatorCount = w;
        animatorHoles = 0;
    }

    /// <summary>
    /// One fixed step: the clocks, input, the interface's pointer handling, updates (in the order the
    /// objects were shown), routines, tweens, animations and trigger physics, in that order.
    /// Allocates nothing in steady state.
    /// </summary>
    public void Step(float realSeconds = Clock.Step)
    {
        Stepping = true;
        try { StepOnce(realSeconds); }
        finally { Stepping = false; }
    }

    private void StepOnce(float realSeconds)
    {
        Clock.Advance(realSeconds);
        Input.BeginStep();
        DispatchPointer();
        if (AfterPointerOnce is { } once)
        {
            AfterPointerOnce = null;
            once();
        }
        // what an update shows joins at the end and waits for the next step; the array may be replaced as it grows
        int n = updatableCount;
        for (int i = 0; i < n; i++)
        {
            if (i + PrefetchAhead < n)
            {
                Prefetcher.Fetch(updatables[i + PrefetchAhead].Object, 4);
                Prefetcher.Fetch(updatables[i + PrefetchAhead].Call, 1);
            }
            var call = updatables[i].Call;
            if (call != null) call();
        }
        Routines.Tick();
        Tweens.Tick();
        float dt = Clock.DeltaTime;
        tickingAnimators = true;
        try
        {
            // what a clip event registers joins at the end and waits for the next step; the array may be
            // replaced as it grows, so each entry is read afresh
            int count = animatorCount;
            for (int i = 0; i < count; i++)
            {
                // the shown ones are a few among many hidden: asked for further ahead than the updates
                if (i + AnimatorPrefetchAhead < count && animators[i + AnimatorPrefetchAhead].Shown)
                    Prefetcher.Fetch(animators[i + AnimatorPrefetchAhead].Animator, 1);
                var e = animators[i];
                if (!e.Shown || e.Animator == null) continue;
                e.Animator.Advance(dt);
            }
        }
        finally
        {
            tickingAnimators = false;
            CompactAnimators();
        }
        Physics.Step();
        CompactUpdatables();
    }

    // Closing up costs the entries after the first hole, so it waits until the holes are a quarter of the
    // list: a crowd of thousands that loses a few each step pays a few entries each step, not thousands.
    private void CompactUpdatables()
    {
        if (nullCount == 0 || nullCount * 4 < updatableCount) return;
        int w = firstHole;
        for (int i = firstHole; i < updatableCount; i++)
        {
            var e = updatables[i];
            if (e.Call == null) continue;
            e.Object!.UpdateSlot = w;
            updatables[w++] = e;
        }
        Array.Clear(updatables, w, updatableCount - w);
        updatableCount = w;
        nullCount = 0;
        firstHole = int.MaxValue;
    }

    /// <summary>
    /// Every ray-cast target under a screen point, across all shown canvases: the top-most canvas first and,
    /// within a canvas, the top-most widget first (see <see cref="Canvas.Raycast"/>). The list is cleared
    /// first; returns the number of hits. Allocates nothing once the lists have grown.
    /// </summary>
    public int RaycastUi(Vector2 screen, List<Widget> hits)
    {
        hits.Clear();
        SortCanvases();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.ActiveInHierarchy) continue;
            canvas.ScreenWidth = ScreenWidth; canvas.ScreenHeight = ScreenHeight;
            canvas.Raycast(canvas.ScreenToCanvas(screen), uiHits);
            for (int i = 0; i < uiHits.Count; i++) hits.Add(uiHits[i]);
        }
        return hits.Count;
    }

    /// <summary>
    /// The widget that takes a press at a screen point: the top-most ray-cast target of the top-most canvas
    /// that has one under the point, if it handles the pointer. A target that does not (a plain panel with
    /// <see cref="Widget.RaycastTarget"/> but no pointer handling) still blocks what lies below it.
    /// </summary>
    public Widget? PointerTarget(Vector2 screen)
    {
        // the top-most ray-cast target takes the press, so a panel over a button blocks it
        var top = TopTarget(screen);
        return top != null && top.HandlesPointer ? top : null;
    }

    private Widget? TopTarget(Vector2 screen)
    {
        SortCanvases();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.ActiveInHierarchy) continue;
            canvas.ScreenWidth = ScreenWidth; canvas.ScreenHeight = ScreenHeight;
            canvas.Raycast(canvas.ScreenToCanvas(screen), uiHits);
            if (uiHits.Count > 0) return uiHits[0];
        }
        return null;
    }

    private static Canvas? CanvasOf(Widget w)
    {
        SceneObject? o = w;
        while (o != null && o is not Canvas) o = o.Parent;
        return o as Canvas;
    }

    private Vector2 ToCanvas(Widget w, Vector2 screen)
    {
        var c = CanvasOf(w);
        if (c == null) return screen;
        c.ScreenWidth = ScreenWidth; c.ScreenHeight = ScreenHeight;
        return c.ScreenToCanvas(screen);
    }

    private static bool IsSelfOrDescendant(SceneObject? o, Widget w)
    {
        for (; o != null; o = o.Parent) if (o == w) return true;
        return false;
    }

    /// <summary>
    /// The pointer path every press takes, real or from a test: a press goes to <see cref="PointerTarget"/>;
    /// while held, that widget hears the drags; on release it hears the release, "over" only when it is
    /// still shown and still the top-most target under the pointer (so a panel that opened over a button
    /// during the press keeps it from being clicked). <see cref="InputState.PointerCapturedByUi"/> holds from
    /// the press until the step after the release.
    /// </summary>
    private void DispatchPointer()
    {
        var pos = Input.PointerPosition;
        if (!Input.PointerDown && !Input.PointerHeld && !Input.PointerUp) Input.PointerCapturedByUi = false;
        if (Input.PointerDown)
        {
            pressedWidget = PointerTarget(pos);
            Input.PointerCapturedByUi = pressedWidget != null;
            pressedWidget?.OnPointerDown(ToCanvas(pressedWidget, pos));
        }
        else if (Input.PointerHeld && pressedWidget != null)
        {
            pressedWidget.OnPointerDrag(ToCanvas(pressedWidget, pos));
        }
        if (Input.PointerUp)
        {
            var w = pressedWidget;
            pressedWidget = null;
            if (w != null)
            {
                var p = ToCanvas(w, pos);
                bool over = w.ActiveInHierarchy && w.Contains(p) && IsSelfOrDescendant(TopTarget(pos), w);
                w.OnPointerUp(p, over);
            }
        }
    }
}

/// <summary>The colliders and animators of an object built ahead of need, waiting for <see cref="World.Release"/>.</summary>
public sealed class HeldRegistrations
{
    internal readonly List<(SceneObject Owner, Animator? Animator)> Items = new(4);

    public int Count => Items.Count;
}
