namespace Quillmarsh.Platform;

/// <summary>
/// The game's two clocks. Game time is real time multiplied by the time scale (1, 2, 3 by the speed
/// button, 0 while a panel freezes the battle); real time always runs. The world advances in fixed
/// steps of <see cref="Step"/> seconds of real time so that a seed and the same inputs replay the same
/// battle on every machine.
/// </summary>
public sealed class Clock
{
    public const float Step = 1f / 60f;

    /// <summary>Seconds of game time since the world was made (scaled, pausable).</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since the world was made.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game seconds that passed in the last step.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds that passed in the last step.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    private float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or positive");
            timeScale = value;
        }
    }

    /// <summary>
    /// Sets both clocks and the step count to values read from an earlier run, so a battle played again
    /// compares its deadlines against the very same numbers (a replay starts where the recording did).
    /// </summary>
    public void Restore(double time, double realTime, long frameCount)
    {
        if (!double.IsFinite(time) || !double.IsFinite(realTime) || time < 0 || realTime < 0 || frameCount < 0)
            throw new ArgumentOutOfRangeException(nameof(time), "clock values are finite and not negative");
        Time = time;
        RealTime = realTime;
        FrameCount = frameCount;
    }

    /// <summary>Moves both clocks forward by one fixed step.</summary>
    public void Advance(float realSeconds = Step)
    {
        // time never runs backwards: every deadline in the game is compared against these clocks
        if (!(realSeconds >= 0f) || float.IsInfinity(realSeconds))
            throw new ArgumentOutOfRangeException(nameof(realSeconds), realSeconds, "a step lasts zero or more seconds");
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * timeScale;
        RealTime += realSeconds;
        Time += DeltaTime;
        FrameCount++;
    }
}
