namespace Quillmarsh;

/// <summary>
/// One input of a recorded battle, stamped with the battle step it was applied in (1 is the first whole step
/// after the start). The pointer is kept in canvas units (the 1080 x 1920 reference canvas at UI scale 1),
/// so the battle plays back the same in a window of any size. A key's code is its <see cref="Platform.Key"/>;
/// a command's is its <see cref="BattleCommand"/> with its two arguments.
/// </summary>
public struct ReplayInput
{
    public int Step;
    public ReplayInputKind Kind;
    public byte Code;
    public float X, Y;
    public int A, B;

    public const int Bytes = 4 + 1 + 1 + 4 + 4 + 4 + 4;
}
