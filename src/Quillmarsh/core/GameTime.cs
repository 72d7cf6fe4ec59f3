using System.Diagnostics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh;

/// <summary>The battle stopwatch: real time since the battle screen opened, as m:ss.</summary>
public sealed class GameTime : SceneObject, IUpdatable
{
    public bool IsOn;
    public readonly Label Text;
    public readonly Stopwatch SW = new();
    private readonly Func<double> realNow;
    private double startedAt;
    private int shownSeconds = -1;

    /// <param name="realNow">The real clock; the game's own real time by default, so tests can drive it.</param>
    public GameTime(World world, Label text, Func<double>? realNow = null) : base(world, "GameTime", text)
    {
        Text = text;
        this.realNow = realNow ?? (() => world.Clock.RealTime);
    }

    protected override void OnShow()
    {
        SW.Restart();
        startedAt = realNow();
        shownSeconds = -1;
        Show_Elapsed(0);
        IsOn = true;
    }

    protected override void OnHide()
    {
        IsOn = false;
        SW.Reset();
    }

    public double ElapsedSeconds => realNow() - startedAt;

    public void Update()
    {
        if (!IsOn) return;
        Show_Elapsed((int)ElapsedSeconds);
    }

    private void Show_Elapsed(int totalSeconds)
    {
        if (totalSeconds == shownSeconds) return;
        shownSeconds = totalSeconds;
        Text.Text = Format(totalSeconds);
    }

    private static readonly string[] Cache = BuildCache();

    private static string[] BuildCache()
    {
        // one string per second of an hour: the label changes once a second without allocating
        var a = new string[3600];
        for (int i = 0; i < a.Length; i++) a[i] = $"{i / 60}:{i % 60:00}";
        return a;
    }

    /// <summary>Minutes without leading zeros (wrapping at 60, hours are not shown), a colon, two-digit seconds.</summary>
    public static string Format(int totalSeconds) => Cache[((totalSeconds % 3600) + 3600) % 3600];
}
