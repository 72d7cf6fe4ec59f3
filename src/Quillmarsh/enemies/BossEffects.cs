/*
 * Holds the boss banner and time limit as plain flags that callers flip with Play and Stop;
 * neither class draws, counts time or ends by itself.
 */
namespace Quillmarsh.Enemies;

/// <summary>The boss banner shown when a boss wave begins.</summary>
public sealed class BossSpawnEffect
{
    private readonly Binder binder;
    public bool IsPlaying { get; private set; }
    public int BossCount { get; private set; }

    public BossSpawnEffect(Binder binder) { this.binder = binder; }

    public void Play(int bossCount)
    {
        BossCount = bossCount;
        IsPlaying = true;
    }

    /// <summary>
    /// Leaves BossCount at its last value, so check IsPlaying before trusting it.
    /// </summary>
    public void Stop() => IsPlaying = false;
}

/// <summary>The boss wave's time limit.</summary>
public sealed class BossTimeAttack
{
    private readonly Binder binder;
    public bool IsRunning { get; private set; }

    public BossTimeAttack(Binder binder) { this.binder = binder; }

    /// <summary>
    /// Calling this while already running changes nothing.
    /// </summary>
    public void Play() => IsRunning = true;

    public void Stop() => IsRunning = false;

    internal Binder Binder => binder;
}
