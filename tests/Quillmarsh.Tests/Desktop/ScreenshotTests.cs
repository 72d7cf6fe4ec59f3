using System.Diagnostics;

namespace Quillmarsh.Tests.Desktop;

/// <summary>
/// The real desktop program, run the way the README and CI use it: one frame of a battle rendered
/// off-screen to a PNG with no display, and a bad option refused with status 2.
/// </summary>
public class ScreenshotTests
{
    private static (int Code, string Err) RunDesktop(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProgram.Path());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err.Result);
    }

    [Fact]
    public void A_battle_frame_is_written_without_a_display()
    {
        string file = Path.Combine(Path.GetTempPath(), "quillmarsh-shot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, err) = RunDesktop("--screenshot", file, "--map", "N3", "--camera", "perspective", "--seconds", "2", "--size", "270x480");
            Assert.True(code == 0, err);
            var (w, h, distinct) = Png.Read(file);
            Assert.Equal((270, 480), (w, h));
            Assert.True(distinct > 20, $"the frame has only {distinct} colours"); // a board and a HUD, not a blank
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_bad_option_is_one_line_and_status_2()
    {
        var (code, err) = RunDesktop("--screenshot", "x.png", "--map", "Z9");
        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
    }
}

/// <summary>The Quillmarsh.Desktop program built beside this test.</summary>
internal static class DesktopProgram
{
    private static readonly Lazy<string> path = new(() => BuiltProgram.Locate("src/Quillmarsh.Desktop", "Quillmarsh.Desktop"), LazyThreadSafetyMode.ExecutionAndPublication);

    public static string Path() => path.Value;
}

/// <summary>A rendered frame's size and how many colours it holds, read with the visual tests' PNG reader.</summary>
internal static class Png
{
    public static (int Width, int Height, int DistinctColours) Read(string file)
    {
        var image = Visual.PngImage.Read(file);
        var colours = new HashSet<int>();
        var rgb = image.Rgb;
        for (int i = 0; i + 2 < rgb.Length; i += 3) colours.Add((rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2]);
        return (image.Width, image.Height, colours.Count);
    }
}
