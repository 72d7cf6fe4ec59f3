using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

public sealed partial class UIManager
{
    private RefusalFeedback? refusals;

    /// <summary>The shake and flash that answer a refused press.</summary>
    public RefusalFeedback Refusals => refusals ??= new RefusalFeedback(Binder);
}

/// <summary>
/// What a refused press looks like, so it reads without sound: the pressed button gives a short shake, and
/// when a purse was short the currency it lacked flashes in the danger colour wherever its counter shows.
/// It runs on real time, so a paused battle still answers.
/// </summary>
public sealed class RefusalFeedback : SceneObject, IUpdatable
{
    public const float ShakeSeconds = 0.32f;
    public const float ShakeAmplitude = 14f;
    public const float FlashSeconds = 0.6f;
    public const float FlashScale = 1.18f;

    private readonly Binder binder;
    private readonly List<(CurrencyType Type, Widget Display)> displays = new();

    private sealed class Shake
    {
        public Widget Target = null!;
        public float BaseX;
        public float Left;
    }

    private sealed class Flash
    {
        public Widget Target = null!;
        public Rgba BaseColour;
        public float BaseScale;
        public float Left;
    }

    private readonly List<Shake> shakes = new();
    private readonly List<Flash> flashes = new();

    public RefusalFeedback(Binder binder) : base(binder.World, "RefusalFeedback", binder.ManagersRoot)
    {
        this.binder = binder;
    }

    /// <summary>A counter of a currency (a label in a top bar) that flashes when that currency is short.</summary>
    public void Register_CurrencyDisplay(CurrencyType type, Widget display)
    {
        // it swells from its left middle, where the number starts, so it stays beside its icon
        display.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        displays.Add((type, display));
    }

    /// <summary>The number of shakes and flashes running now (for the screen's own checks).</summary>
    public int ShakesRunning => shakes.Count;
    public int FlashesRunning => flashes.Count;

    /// <summary>The refusal sound just played: the button the pointer let go of, if any, shakes.</summary>
    public void OnDenied()
    {
        var input = World.Input;
        if (!input.PointerUp) return;
        if (World.PointerTarget(input.PointerPosition) is Button b) Shake_Widget(b);
    }

    /// <summary>A purse was short of a currency: its counters flash.</summary>
    public void OnShort(CurrencyType type)
    {
        foreach (var (t, display) in displays)
            if (t == type && display.ActiveInHierarchy && !display.IsDestroyed) Flash_Widget(display);
    }

    public void Shake_Widget(Widget w)
    {
        foreach (var s in shakes)
            if (s.Target == w) { s.Left = ShakeSeconds; return; }
        shakes.Add(new Shake { Target = w, BaseX = w.X, Left = ShakeSeconds });
    }

    public void Flash_Widget(Widget w)
    {
        foreach (var f in flashes)
            if (f.Target == w) { f.Left = FlashSeconds; return; }
        var colour = w is Label l ? l.Color : w is Image i ? i.Color : Rgba.White;
        flashes.Add(new Flash { Target = w, BaseColour = colour, BaseScale = w.Scale, Left = FlashSeconds });
    }

    public void Update()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        for (int i = shakes.Count - 1; i >= 0; i--)
        {
            var s = shakes[i];
            s.Left -= dt;
            if (s.Left <= 0f || !s.Target.ActiveInHierarchy)
            {
                s.Target.X = s.BaseX;
                shakes.RemoveAt(i);
                continue;
            }
            float t = 1f - s.Left / ShakeSeconds;
            // three quick swings that die away
            s.Target.X = s.BaseX + MathF.Sin(t * MathF.PI * 6f) * ShakeAmplitude * (1f - t);
        }
        for (int i = flashes.Count - 1; i >= 0; i--)
        {
            var f = flashes[i];
            f.Left -= dt;
            bool done = f.Left <= 0f || !f.Target.ActiveInHierarchy;
            float t = done ? 1f : 1f - f.Left / FlashSeconds;
            // in at once, out slowly: the counter turns red and swells, then settles back
            float k = done ? 0f : MathF.Pow(1f - t, 1.5f);
            var colour = Rgba.Lerp(f.BaseColour, Palette.Danger, k);
            if (f.Target is Label l) l.Color = colour;
            else if (f.Target is Image img) img.Color = colour;
            f.Target.Scale = f.BaseScale * (1f + (FlashScale - 1f) * k);
            if (done) flashes.RemoveAt(i);
        }
    }
}
