namespace Quillmarsh;

/// <summary>
/// Everything needed to play one battle again exactly: the game version, how the battle started (mode, map,
/// the seed it was given, the clocks at that moment, the game speed it inherited), the player record and
/// the settings that change play or layout, every input stamped with its step, a digest every
/// <see cref="ReplayRecorder.CheckpointEvery"/> steps, and the final digest.
/// </summary>
public sealed class Replay
{
    public string GameVersion = ReplayFile.CurrentGameVersion;
    /// <summary>When the battle started (UTC).</summary>
    public DateTime RecordedAt;
    public MapMode Mode;
    public MapDifficulty Difficulty;
    public int MapIndex;
    public int SurvivorMapIndex;
    /// <summary>The challenge stage the battle was (the record's cleared stages + 1).</summary>
    public int Stage;
    public int BattleSeed;
    public double ClockTime, ClockRealTime;
    public long ClockFrames;
    /// <summary>The battle began inside a step (a press on START) rather than between two.</summary>
    public bool StartedInStep;
    public GameSpeed LastPlayedSpeed;
    public bool NoTutorial;
    public int ScreenWidth = 1080, ScreenHeight = 1920;
    /// <summary>The settings that change play or layout, as stored (ints; the UI scale a float).</summary>
    public readonly List<KeyValuePair<string, int>> IntSettings = new();
    public readonly List<KeyValuePair<string, float>> FloatSettings = new();
    /// <summary>The player record at the start, in its cloud JSON.</summary>
    public string RecordJson = "{}";
    public ReplayInput[] Inputs = Array.Empty<ReplayInput>();
    /// <summary>Digests taken on the way: (step, hash).</summary>
    public (int Step, ulong Hash)[] Checkpoints = Array.Empty<(int, ulong)>();
    public BattleEnd End;
    public BattleDigest Final;
    /// <summary>Routes cleared and whether the battle was a win, for the replays list.</summary>
    public int RoutesCleared;

    /// <summary>Steps the battle lasted.</summary>
    public int Steps => Final.Step;

    /// <summary>A win: at least one route cleared and not overrun (a survivor run counts its waves instead).</summary>
    public bool Won => End != BattleEnd.Defeat && RoutesCleared > 0;
}
