namespace Quillmarsh.Platform;

/// <summary>
/// Turns the real length of the head's frames into whole fixed steps: time is banked and paid out in steps
/// of <see cref="Clock.Step"/>, at most <see cref="MaxStepsPerFrame"/> a frame (after a stall the game slows
/// down instead of spiralling). 30 frames a second gives two steps a frame, 60 one, irregular frames a mix.
/// </summary>
public sealed class FramePacer
{
    public const int MaxStepsPerFrame = 4;
    private double accumulator;

    /// <summary>The steps this frame owes.</summary>
    public int StepsFor(double elapsedSeconds)
    {
        if (!(elapsedSeconds > 0)) return 0;
        accumulator = Math.Min(accumulator + elapsedSeconds, Clock.Step * MaxStepsPerFrame);
        int steps = 0;
        while (accumulator >= Clock.Step - 1e-6 && steps < MaxStepsPerFrame)
        {
            accumulator -= Clock.Step;
            steps++;
        }
        return steps;
    }
}
