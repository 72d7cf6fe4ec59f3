namespace Quillmarsh;

/// <summary>What one recorded input is: a key, the pointer, or one of the simulator player's commands.</summary>
public enum ReplayInputKind : byte
{
    KeyDown = 1,
    KeyUp = 2,
    Press = 3,
    Move = 4,
    Release = 5,
    Command = 6,
}
