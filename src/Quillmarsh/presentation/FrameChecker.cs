using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>
/// The frames-per-second counter: each frame its average moves a tenth of the way towards the last real
/// frame time, and it shows one over the average. The desktop head reports every drawn frame; without a
/// head (tests, the simulator) every world step counts as a frame.
/// </summary>
public sealed class FrameChecker : Label, IUpdatable
{
    public float AverageFrameTime { get; private set; }
    private long seenFrames = -1;
    private int shownFps = -1;
    private readonly Binder binder;
    private readonly string?[] texts = new string?[1000];

    public FrameChecker(Binder binder, Widget parent) : base(parent, "FrameChecker", 920, 256, 140, 30)
    {
        this.binder = binder;
        FontSize = 24f;
        Bold = true;
        Outline = true;
        Color = Palette.Success;
        Align = TextAlign.Right;
        SetActive(false);
    }

    /// <summary>One frame of the given real length.</summary>
    public void OnFrame(float realSeconds)
    {
        if (!(realSeconds > 0f) || float.IsInfinity(realSeconds)) return;
        AverageFrameTime = AverageFrameTime <= 0f ? realSeconds : AverageFrameTime + (realSeconds - AverageFrameTime) * 0.1f;
        int fps = (int)MathF.Round(1f / AverageFrameTime, MidpointRounding.AwayFromZero);
        if (fps == shownFps) return;
        shownFps = fps;
        Text = Format(fps);
    }

    /// <summary>The counter's text for a whole number of frames a second.</summary>
    public string Format(int fps)
    {
        if ((uint)fps < (uint)texts.Length && texts[fps] != null) return texts[fps]!;
        var s = string.Format(System.Globalization.CultureInfo.InvariantCulture, binder.LanguageManager.Get_ByKey("FrameChecker_Fps"), fps);
        if ((uint)fps < (uint)texts.Length) texts[fps] = s;
        return s;
    }

    public void Update()
    {
        var head = World.HeadFrames;
        if (head.Count == 0) { OnFrame(World.Clock.UnscaledDeltaTime); return; }
        if (seenFrames < 0) seenFrames = head.Count - 1;
        // frames drawn since the last step: none at times (a frame may run no step), several after a stall
        for (long f = Math.Max(seenFrames + 1, head.Oldest); f <= head.Count; f++) OnFrame(head.Seconds(f));
        seenFrames = head.Count;
    }

    protected override void OnShow()
    {
        AverageFrameTime = 0f;
        shownFps = -1;
        seenFrames = -1;
    }
}
