/*
 * Runs the bench program's sim command as separate processes: one saves a battle as a replay, a
 * second checks the file. Sim starts the process and returns its exit code and both output
 * streams, from which the tests read digests and errors. Exit code 0 means the digests agree, 1
 * that the battle parted from its recording, and 2 that the file was refused. Replay files live in
 * a temporary folder made for each test case.
 */
using System.Diagnostics;

namespace Quillmarsh.Tests.Replays;

/// <summary>The simulator's battles saved with --save-replay and checked with sim --replay, as separate processes.</summary>
public class SimReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quillmarsh-simreplay-" + Guid.NewGuid().ToString("N"));

    public SimReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static (int Code, string Out, string Err) Sim(params string[] args)
    {
        // Arguments go through ArgumentList below, which quotes them as needed, so a temporary
        // path with spaces stays one argument.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(BuiltProgram.Locate("bench/Quillmarsh.Bench", "Quillmarsh.Bench"));
        psi.ArgumentList.Add("sim");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could hang once the process filled the pipe nobody was
        // reading.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("sim did not finish");
        }
        return (p.ExitCode, output, err.Result);
    }

    [Theory]
    [InlineData("--map", "E2", "--seconds", "500")]
    [InlineData("--map", "H1", "--upgrades", "max", "--seconds", "400")]
    [InlineData("--mode", "challenge", "--stage", "2", "--seconds", "400")]
    [InlineData("--mode", "survivor", "--survivor-map", "1", "--seconds", "400")]
    public void A_simulated_battle_saved_as_a_replay_checks_to_the_same_digest(params string[] battle)
    {
        var file = Path.Combine(dir, "battle" + ReplayFile.Extension);
        var saved = Sim(battle.Concat(new[] { "--seed", "5", "--save-replay", file }).ToArray());
        Assert.True(saved.Code == 0, saved.Err);
        // Single fails the test if the digest line is absent or appears twice. Trim removes the
        // carriage return that splitting on '\n' leaves on Windows.
        string digest = saved.Out.Split('\n').Single(l => l.StartsWith("digest: ", StringComparison.Ordinal))["digest: ".Length..].Trim();
        var check = Sim("--replay", file);
        Assert.True(check.Code == 0, check.Out + check.Err);
        Assert.Contains("stored:  " + digest, check.Out);
        Assert.Contains("reached: " + digest, check.Out);
    }

    [Fact]
    public void A_check_that_parts_exits_1_naming_the_step_and_a_damaged_file_exits_2_in_one_line()
    {
        var file = Path.Combine(dir, "battle" + ReplayFile.Extension);
        Assert.Equal(0, Sim("--map", "E1", "--seed", "2", "--seconds", "300", "--save-replay", file).Code);
        var r = ReplayFile.Load(file, out _)!;
        // the simulator's third placement goes to another tile
        int i = Array.FindIndex(r.Inputs, e => e.Kind == ReplayInputKind.Command && e.Code == (byte)BattleCommand.PlaceCard && e.Step > 1);
        // Adding 3 modulo 49 keeps the value within 0 to 48 and always changes it: 10 becomes 13
        // and 47 becomes 1.
        r.Inputs[i].B = (r.Inputs[i].B + 3) % 49;
        var edited = Path.Combine(dir, "edited" + ReplayFile.Extension);
        // Writing through ReplayFile encodes the edited recording as a well-formed file, so the
        // check gets as far as playing it and exits 1, not 2.
        ReplayFile.Write(edited, r);
        var parted = Sim("--replay", edited);
        Assert.Equal(1, parted.Code);
        Assert.Matches(@"parted from the recording at step \d+", parted.Err);

        var bytes = File.ReadAllBytes(file);
        // Cutting the last ten bytes damages the file itself, so it is refused before any battle
        // is compared.
        File.WriteAllBytes(file, bytes[..^10]);
        var damaged = Sim("--replay", file);
        Assert.Equal(2, damaged.Code);
        Assert.Single(damaged.Err.Trim().Split('\n'));
        Assert.Contains("damaged, cut off or edited", damaged.Err);
    }
}
