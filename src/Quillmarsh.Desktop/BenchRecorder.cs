using System.Diagnostics;
using System.Globalization;

namespace Quillmarsh.Desktop;

/// <summary>
/// Times the frames of a benchmark run: the whole frame, the game step, the scene, the interface and the
/// present, and the bytes the main thread allocated per frame. A short warm-up is left out so that first
/// glyphs and first pool growth do not count as steady state.
/// </summary>
public sealed class BenchRecorder
{
    public const int WarmupFrames = 60;
    private readonly int frames;
    private readonly double[] frame, step, sceneMs, uiMs, buildMs, present;
    private int index = -WarmupFrames;
    private long frameStart;
    private long allocAtStart;
    private long allocTotal;
    private long lastFrameStart;
    private int allocatingFrames;
    // what the frame builder's thread allocated for this frame
    private long extraAlloc;

    public BenchRecorder(int frames)
    {
        this.frames = frames;
        frame = new double[frames];
        step = new double[frames];
        sceneMs = new double[frames];
        uiMs = new double[frames];
        buildMs = new double[frames];
        present = new double[frames];
    }

    public bool Done => index >= frames;

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        if (index > 0 && index <= frames)
        {
            frame[index - 1] = Ms(lastFrameStart, now);
            CountAlloc(alloc);
        }
        extraAlloc = 0;
        lastFrameStart = now;
        frameStart = now;
        allocAtStart = alloc;
        index++;
    }

    private bool Measuring => index >= 1 && index <= frames;

    public void StepDone(long start)
    {
        if (Measuring) step[index - 1] = Ms(start, Stopwatch.GetTimestamp());
    }

    private void CountAlloc(long alloc)
    {
        long d = alloc - allocAtStart + extraAlloc;
        allocTotal += d;
        if (d != 0) allocatingFrames++;
    }

    /// <summary>Bytes another thread allocated for this frame (the frame builder's).</summary>
    public void AddAllocated(long bytes) => extraAlloc += bytes;

    /// <summary>The frame handed to the card: board (with the background) and interface, and how long it took to build.</summary>
    public void DrawDone(long t0, long t1, long t2, double built)
    {
        if (!Measuring) return;
        sceneMs[index - 1] = Ms(t0, t1);
        uiMs[index - 1] = Ms(t1, t2);
        buildMs[index - 1] = built;
    }

    public void PresentDone(long start)
    {
        if (!Measuring) return;
        present[index - 1] = Ms(start, Stopwatch.GetTimestamp());
        if (index == frames)
        {
            // the last frame ends here: there is no next frame start to close it
            frame[index - 1] = Ms(frameStart, Stopwatch.GetTimestamp());
            CountAlloc(GC.GetAllocatedBytesForCurrentThread());
            index++;
        }
    }

    private static double Quantile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        if (sorted.Length == 0) return 0;
        int i = (int)Math.Clamp(Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    public void Print(TextWriter o, LaunchOptions options, (int W, int H) size)
    {
        var c = CultureInfo.InvariantCulture;
        string F(double v) => v.ToString("0.000", c);
        string what = options.Screen == LaunchScreen.Lobby ? "screen=lobby" : $"map={options.MapName} mode={options.Mode.ToString().ToLowerInvariant()}";
        o.WriteLine($"bench_frames={frames} warmup_frames={WarmupFrames} {what} size={size.W}x{size.H}");
        o.WriteLine($"frame_ms_median={F(Quantile(frame, 0.5))} frame_ms_p95={F(Quantile(frame, 0.95))} frame_ms_max={F(Quantile(frame, 1.0))}");
        o.WriteLine($"scene_ms={F(Quantile(sceneMs, 0.5))} ui_ms={F(Quantile(uiMs, 0.5))} step_ms={F(Quantile(step, 0.5))} present_ms={F(Quantile(present, 0.5))} build_ms={F(Quantile(buildMs, 0.5))}");
        // frames that allocated at all: a text that changed (the stopwatch each second) lays itself out again
        o.WriteLine($"alloc_bytes_per_frame={(allocTotal / (double)frames).ToString("0.#", c)} allocating_frames={allocatingFrames}");
    }
}
