using System.Diagnostics;
using System.IO.Compression;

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

/// <summary>Just enough of PNG to read a truecolour frame's size and count its colours.</summary>
internal static class Png
{
    public static (int Width, int Height, int DistinctColours) Read(string file)
    {
        byte[] data = File.ReadAllBytes(file);
        Assert.True(data.Length > 8 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G', "not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (type == "IHDR")
            {
                width = BigEndian(data, pos + 8);
                height = BigEndian(data, pos + 12);
                channels = data[pos + 17] == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data, pos + 8, len);
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] px = raw.ToArray();
        int stride = width * channels;
        var prev = new byte[stride];
        var line = new byte[stride];
        var colours = new HashSet<int>();
        for (int y = 0; y < height; y++)
        {
            int f = px[y * (stride + 1)];
            Array.Copy(px, y * (stride + 1) + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                int a = x >= channels ? line[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                int add = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                line[x] = (byte)(line[x] + add);
            }
            for (int x = 0; x + 2 < stride; x += channels) colours.Add((line[x] << 16) | (line[x + 1] << 8) | line[x + 2]);
            (prev, line) = (line, prev);
        }
        return (width, height, colours.Count);
    }

    private static int BigEndian(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
