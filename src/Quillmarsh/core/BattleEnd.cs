namespace Quillmarsh;

/// <summary>How a recorded battle ended.</summary>
public enum BattleEnd : byte
{
    /// <summary>The enemies overran the board.</summary>
    Defeat = 1,
    /// <summary>The player went back to the lobby: after a clear, or giving up.</summary>
    Left = 2,
    /// <summary>The recording stopped between two steps with the battle still going (the window closed, the simulator finished).</summary>
    Stopped = 3,
}
