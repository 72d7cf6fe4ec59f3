namespace Quillmarsh.Bench;

/// <summary>The simulator alone: the bench's `sim` command, with the same options (no command word).</summary>
public static class SimProgram
{
    public static int Main(string[] args) => SimBench.Run(args.Length > 0 && args[0] == "sim" ? args[1..] : args);
}
