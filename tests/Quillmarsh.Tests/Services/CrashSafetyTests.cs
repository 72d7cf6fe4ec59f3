using System.Diagnostics;
using System.Globalization;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Services;

/// <summary>
/// A save cut short by killing the process never leaves a torn or empty record: a child process writes
/// record after record, is killed at a random moment (SIGKILL, no chance to tidy up), and the node must
/// then hold one whole record, the last one the child reported written or the one after it.
/// </summary>
public class CrashSafetyTests
{
    [Fact]
    public async Task Killing_the_writer_mid_save_leaves_the_previous_or_the_new_record_whole()
    {
        using var tmp = new TempFolder();
        string probe = SaveProbe.Path();
        var random = new Random(20240611);
        long last = 0;
        for (int round = 0; round < 12; round++)
        {
            using var p = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { probe, tmp.Db, "Users/probe" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            long printed = -1;
            var reader = Task.Run(() =>
            {
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                    Volatile.Write(ref printed, long.Parse(line, CultureInfo.InvariantCulture));
            });
            var stderr = p.StandardError.ReadToEndAsync();
            // let it write a few records, then kill it somewhere in the middle of the next ones
            int wanted = random.Next(1, 40);
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (Volatile.Read(ref printed) < last + wanted && !p.HasExited && DateTime.UtcNow < deadline) await Task.Delay(1);
            Thread.SpinWait(random.Next(0, 200_000));
            Assert.False(p.HasExited, "the probe stopped by itself: " + (p.HasExited ? await stderr : ""));
            p.Kill();
            await p.WaitForExitAsync();
            await reader.WaitAsync(TimeSpan.FromSeconds(30));
            long lastReported = Volatile.Read(ref printed);
            Assert.True(lastReported > last, "the probe reported no write");

            string? stored = StoreFile.Read(tmp.Db, "Users/probe");
            Assert.NotNull(stored);
            Assert.True(ProbeRecord.IsWhole(stored!, out long generation), $"round {round}: the record is torn");
            Assert.InRange(generation, lastReported, lastReported + 1);
            last = generation;
        }
    }
}

/// <summary>The Quillmarsh.SaveProbe program built beside this test.</summary>
internal static class SaveProbe
{
    private static readonly Lazy<string> path = new(() => BuiltProgram.Locate("tests/Quillmarsh.SaveProbe", "Quillmarsh.SaveProbe"), LazyThreadSafetyMode.ExecutionAndPublication);

    public static string Path() => path.Value;
}
