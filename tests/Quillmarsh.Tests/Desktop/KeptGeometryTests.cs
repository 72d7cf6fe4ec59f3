using System.Diagnostics;

namespace Quillmarsh.Tests.Desktop;

/// <summary>
/// The drawing keeps what it worked out for things that did not change (lit colours, glyph quads, shape
/// outlines). A busy battle drawn for a few seconds with and without those keeps must end on the same
/// frame to the byte: the last frame's whole geometry (board and interface) is captured and compared.
/// </summary>
public class KeptGeometryTests
{
    private static byte[] CaptureLastFrame(bool fresh, params string[] args)
    {
        string file = Path.Combine(Path.GetTempPath(), "quillmarsh-frame-" + Guid.NewGuid().ToString("N") + ".frame");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProgram.Path());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["QUILLMARSH_CAPTURE_FRAME"] = file;
        psi.Environment["QUILLMARSH_FRESH_GEOMETRY"] = fresh ? "1" : "0";
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        try
        {
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the benchmark run did not end");
            Assert.True(p.ExitCode == 0, err.Result);
            return File.ReadAllBytes(file);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("--map", "C3", "--camera", "perspective", "--seconds", "20", "--units", "20")]
    [InlineData("--screen", "lobby")]
    public void Kept_geometry_draws_the_same_frame_as_geometry_worked_out_afresh(params string[] screen)
    {
        string[] args = ["--bench-frames", "150", "--seed", "1", "--size", "270x480", .. screen];
        var kept = CaptureLastFrame(fresh: false, args);
        var fresh = CaptureLastFrame(fresh: true, args);
        Assert.True(kept.Length > 100_000, $"the captured frame holds only {kept.Length} bytes");
        Assert.Equal(fresh.Length, kept.Length);
        int first = -1;
        for (int i = 0; i < kept.Length; i++)
            if (kept[i] != fresh[i]) { first = i; break; }
        Assert.True(first < 0, $"the frames part at byte {first} of {kept.Length}");
    }
}
