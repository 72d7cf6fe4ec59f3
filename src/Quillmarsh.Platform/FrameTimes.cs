namespace Quillmarsh.Platform;

/// <summary>
/// The real length of the frames the head draws, which is not the world's fixed step: at 30 frames a
/// second the world steps twice a frame, and a slow frame is one long frame. The head reports each frame;
/// the last few are kept for whoever reads them between steps.
/// </summary>
public sealed class FrameTimes
{
    private const int Kept = 16;
    private readonly float[] seconds = new float[Kept];

    /// <summary>Frames reported since the world was made (0 without a head).</summary>
    public long Count { get; private set; }

    public void Report(float realSeconds)
    {
        if (!(realSeconds >= 0f) || float.IsInfinity(realSeconds)) return;
        Count++;
        seconds[Count % Kept] = realSeconds;
    }

    /// <summary>The oldest frame number still kept.</summary>
    public long Oldest => Math.Max(1, Count - Kept + 1);

    /// <summary>The real length of frame n (1 is the first), or 0 when it is no longer kept.</summary>
    public float Seconds(long n) => n >= Oldest && n <= Count ? seconds[n % Kept] : 0f;
}
