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
    public readonly DevLog Log;
    public IPreferences Preferences;
    public IAudioDevice Audio;
    public readonly Random Random;
    public readonly int Seed;
    private readonly List<Canvas> canvases = new();
    private readonly List<IUpdatable?> updatables = new(256);
    private readonly Dictionary<IUpdatable, int> updatableIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SceneObject Owner, Animator Animator)> animators = new(64);
    private readonly List<Widget> uiHits = new(16);
    private Widget? pressedWidget;
    private int nullCount;

    /// <summary>Target frame rate the head should keep (60 or 30).</summary>
    public int TargetFrameRate = 60;
    /// <summary>Viewport of the 3D scene in screen pixels (the head sets it each frame).</summary>
    public float ScreenWidth = 1080, ScreenHeight = 1920;
    /// <summary>Set by the game when it wants the program to end.</summary>
    public bool QuitRequested;
    /// <summary>The clipboard, through the head when there is one.</summary>
    public Action<string>? SetClipboard;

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

    public IReadOnlyList<Canvas> Canvases => canvases;

    public Canvas CreateCanvas(string name, int sortOrder)
    {
        var c = new Canvas(this, name, sortOrder);
        canvases.Add(c);
        canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        return c;
    }

    /// <summary>The 3D camera the head draws the scene with; the game switches it.</summary>
    public Camera? ActiveCamera;

    internal void OnObjectShown(SceneObject o)
    {
        if (o is IUpdatable u && !updatableIndex.ContainsKey(u))
        {
            updatableIndex[u] = updatables.Count;
            updatables.Add(u);
        }
    }

    internal void OnObjectHidden(SceneObject o)
    {
        if (o is IUpdatable u && updatableIndex.Remove(u, out int i))
        {
            updatables[i] = null;
            nullCount++;
        }
        if (pressedWidget == o) pressedWidget = null;
    }

    /// <summary>Ticks the animator while its owner is shown.</summary>
    public void RegisterAnimator(SceneObject owner, Animator animator) => animators.Add((owner, animator));

    public void UnregisterAnimator(Animator animator)
    {
        for (int i = animators.Count - 1; i >= 0; i--) if (animators[i].Animator == animator) animators.RemoveAt(i);
    }

    /// <summary>
    /// One fixed step: input, the interface's pointer handling, updates, routines, tweens, animations and
    /// trigger physics, in that order.
    /// </summary>
    public void Step(float realSeconds = Clock.Step)
    {
        Clock.Advance(realSeconds);
        Input.BeginStep();
        DispatchPointer();
        int n = updatables.Count;
        for (int i = 0; i < n; i++)
        {
            var u = updatables[i];
            if (u != null) u.Update();
        }
        Routines.Tick();
        Tweens.Tick();
        float dt = Clock.DeltaTime;
        for (int i = 0; i < animators.Count; i++)
            if (animators[i].Owner.ActiveInHierarchy) animators[i].Animator.Advance(dt);
        Physics.Step();
        CompactUpdatables();
    }

    private void CompactUpdatables()
    {
        if (nullCount < 32 && nullCount * 4 < updatables.Count) return;
        int w = 0;
        for (int i = 0; i < updatables.Count; i++)
        {
            var u = updatables[i];
            if (u == null) continue;
            updatables[w] = u;
            updatableIndex[u] = w;
            w++;
        }
        updatables.RemoveRange(w, updatables.Count - w);
        nullCount = 0;
    }

    /// <summary>The interface widgets under a screen point, top-most canvas and widget first.</summary>
    public int RaycastUi(Vector2 screen, List<Widget> hits)
    {
        hits.Clear();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.ActiveInHierarchy) continue;
            canvas.ScreenWidth = ScreenWidth; canvas.ScreenHeight = ScreenHeight;
            canvas.Raycast(canvas.ScreenToCanvas(screen), uiHits);
            hits.AddRange(uiHits);
        }
        return hits.Count;
    }

    /// <summary>The top-most widget under a screen point that takes the pointer, if any.</summary>
    public Widget? PointerTarget(Vector2 screen)
    {
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.ActiveInHierarchy) continue;
            canvas.ScreenWidth = ScreenWidth; canvas.ScreenHeight = ScreenHeight;
            canvas.Raycast(canvas.ScreenToCanvas(screen), uiHits);
            // the top-most ray-cast target takes the press, so a panel over a button blocks it
            if (uiHits.Count > 0) return uiHits[0].HandlesPointer ? uiHits[0] : null;
        }
        return null;
    }

    private Canvas? CanvasOf(Widget w)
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

    private void DispatchPointer()
    {
        var pos = Input.PointerPosition;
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
                w.OnPointerUp(p, w.ActiveInHierarchy && w.Contains(p));
            }
        }
        if (!Input.PointerHeld && !Input.PointerDown) Input.PointerCapturedByUi = false;
    }
}
