using System.Diagnostics;

namespace Quillmarsh.Tests.Desktop;

/// <summary>
/// The drawing keeps what it worked out for things that did not change (lit colours, glyph quads, shape
/// outlines). A busy battle drawn for a few seconds with and without those keeps must end on the same
/// frame to the byte: the last frame's whole geometry (board and interface) is captured and compared.
/// The window also builds each frame on a thread of its own while the one before is drawn; a frame built
/// that way must be the very frame built and drawn at once.
/// </summary>
public class KeptGeometryTests
{
    private static byte[] CaptureLastFrame(bool fresh, params string[] args) => CaptureLastFrame(fresh, ahead: true, args);

    private static byte[] CaptureLastFrame(bool fresh, bool ahead, params string[] args)
    {
        string file = Path.Combine(Path.GetTempPath(), "quillmarsh-frame-" + Guid.NewGuid().ToString("N") + ".frame");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProgram.Path());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["QUILLMARSH_CAPTURE_FRAME"] = file;
        psi.Environment["QUILLMARSH_FRESH_GEOMETRY"] = fresh ? "1" : "0";
        psi.Environment["QUILLMARSH_DRAW_AHEAD"] = ahead ? "1" : "0";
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
        AssertSameFrame(fresh, kept);
    }

    [Theory]
    [InlineData("--map", "C3", "--camera", "perspective", "--seconds", "20", "--units", "20")]
    [InlineData("--screen", "lobby")]
    public void A_frame_built_ahead_is_the_frame_built_and_drawn_at_once(params string[] screen)
    {
        string[] common = ["--seed", "1", "--size", "270x480", .. screen];
        // built ahead, the frame on screen shows the world one step back: one frame more ends on the same moment
        var ahead = CaptureLastFrame(fresh: false, ahead: true, ["--bench-frames", "151", .. common]);
        var atOnce = CaptureLastFrame(fresh: false, ahead: false, ["--bench-frames", "150", .. common]);
        AssertSameFrame(atOnce, ahead);
    }

    private static void AssertSameFrame(byte[] expected, byte[] actual)
    {
        Assert.True(actual.Length > 100_000, $"the captured frame holds only {actual.Length} bytes");
        Assert.Equal(expected.Length, actual.Length);
        int first = -1;
        for (int i = 0; i < actual.Length; i++)
            if (actual[i] != expected[i]) { first = i; break; }
        Assert.True(first < 0, $"the frames part at byte {first} of {actual.Length}");
    }
}
