/*
 * Runs the desktop program once for each entry in shots.txt and compares the PNG it writes with
 * the stored picture of the same name. xUnit builds the Renders fixture before the first test of
 * the class, so the programs have finished by the time a theory case looks into its Folder and
 * Errors. Names and Renders both go through Shots, which makes a shot's name the test's argument,
 * the key of its error and the stem of its files. PngImage decodes both pictures to flat RGB
 * bytes, Compare counts the pixels that differ, and failing shots leave their pictures in
 * ResultFolder.
 */
using System.Diagnostics;
using System.IO.Compression;
using Quillmarsh.Tests.Desktop;

namespace Quillmarsh.Tests.Visual;

/// <summary>
/// Every named screen rendered headless by the real desktop program and compared with its stored picture.
/// A small tolerance absorbs the last bit of a colour; a changed screen fails and leaves the new picture and
/// a difference image under TestResults/visual/. When a change of look is meant, scripts/screenshots --update
/// stores the new pictures.
/// </summary>
public class VisualRegressionTests : IClassFixture<VisualRegressionTests.Renders>
{
    /// <summary>
    /// Render passes this size to the program. It gives 82,944 pixels, so ChangedShare lets 165 of
    /// them change and fails a screen at 166.
    /// </summary>
    public const int Width = 216, Height = 384;
    /// <summary>A channel may differ by this much before the pixel counts as changed.</summary>
    public const int ChannelTolerance = 24;
    /// <summary>The share of changed pixels a screen may have and still pass.</summary>
    public const double ChangedShare = 0.002;

    private readonly Renders renders;

    public VisualRegressionTests(Renders renders) => this.renders = renders;

    public static string Solution
    {
        get
        {
            // Climbs from the folder of the test binaries to the first parent holding the solution
            // file, so the tests have to run from a build folder beneath it.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillmarsh.sln"))) dir = dir.Parent;
            return dir!.FullName;
        }
    }

    public static string ReferenceFolder => Path.Combine(Solution, "tests", "Quillmarsh.Tests", "Visual", "References");
    public static string ResultFolder => Path.Combine(Solution, "TestResults", "visual");

    /// <summary>The list the references were made from (name, options), shared with scripts/screenshots.</summary>
    public static IReadOnlyList<(string Name, string[] Args)> Shots()
    {
        var list = new List<(string, string[])>();
        foreach (var raw in File.ReadAllLines(Path.Combine(Solution, "tests", "Quillmarsh.Tests", "Visual", "shots.txt")))
        {
            if (raw.Length == 0 || raw.StartsWith('#')) continue;
            // Splits at the first tab only, so later tabs stay in the options. A line needs its
            // tab even when it has no options, or parts[1] does not exist.
            var parts = raw.Split('\t', 2);
            // Options are cut at spaces, so no value in the list can contain one. The path for
            // --veteran is put in after the cut and stays a single argument even if the solution's
            // folder has a space in its name.
            var args = parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .SelectMany(a => a == "--veteran" ? new[] { "--record", Path.Combine(Solution, "docs", "records", "veteran.json") } : new[] { a })
                .ToArray();
            list.Add((parts[0], args));
        }
        return list;
    }

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in Shots()) data.Add(name);
        return data;
    }

    /// <summary>Renders the whole list once, four programs at a time, into a private folder.</summary>
    public sealed class Renders : IDisposable
    {
        public readonly string Folder = Path.Combine(Path.GetTempPath(), "quillmarsh-visual-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Holds failed shots only; a missing key means the program ended with status 0.
        /// </summary>
        public readonly Dictionary<string, string> Errors = new();

        public Renders()
        {
            Directory.CreateDirectory(Folder);
            var shots = Shots();
            // Blocks until the last program has ended, which is why the tests can read Errors
            // without the lock. Names must be unique, because two shots with one name would write
            // the same file.
            Parallel.ForEach(shots, new ParallelOptions { MaxDegreeOfParallelism = 4 }, shot =>
            {
                string err = Render(shot.Args, Path.Combine(Folder, shot.Name + ".png"), Folder);
                if (err.Length > 0) lock (Errors) Errors[shot.Name] = err;
            });
        }

        public void Dispose()
        {
            // A file still held open must not turn the clean-up into a failure, so an IOException
            // merely leaves the folder behind.
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>One frame of the real program; returns the error text, empty on success. The process is ended if it hangs.</summary>
    public static string Render(string[] args, string file, string scratch)
    {
        // Redirecting the streams and changing the environment both require UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProgram.Path());
        foreach (var a in new[] { "--screenshot", file, "--size", $"{Width}x{Height}" }.Concat(args)) psi.ArgumentList.Add(a);
        // SDL draws without a window, so the run needs no display.
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment.Remove("DISPLAY");
        // a throwaway settings and data folder: the player's own files are never read or written
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(scratch, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(scratch, "data");
        using var p = Process.Start(psi)!;
        // Both streams are drained while the program runs. Waiting first could hang, since a
        // program that fills a pipe nobody reads stops and never exits.
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return "the program did not finish";
        }
        // The status prefix keeps the text non-empty even when a failing program printed nothing,
        // and the fixture recognises a failure by that length.
        return p.ExitCode == 0 ? "" : $"status {p.ExitCode}: {err.Result}{outText.Result}";
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_screen_looks_as_stored(string name)
    {
        // Comes first so that a failed run shows the program's own output instead of an error
        // about a missing picture.
        Assert.False(renders.Errors.TryGetValue(name, out var error), error);
        string reference = Path.Combine(ReferenceFolder, name + ".png");
        Assert.True(File.Exists(reference), $"no stored picture {reference}: run scripts/screenshots --update");
        var want = PngImage.Read(reference);
        var got = PngImage.Read(Path.Combine(renders.Folder, name + ".png"));
        var (changed, diff) = Compare(want, got);
        double share = changed / (double)(want.Width * want.Height);
        // The pictures are saved before the assertion below, which throws and would skip them.
        if (share > ChangedShare)
        {
            Directory.CreateDirectory(ResultFolder);
            File.Copy(Path.Combine(renders.Folder, name + ".png"), Path.Combine(ResultFolder, name + ".actual.png"), overwrite: true);
            PngImage.Write(Path.Combine(ResultFolder, name + ".diff.png"), diff);
        }
        Assert.True(share <= ChangedShare,
            $"{name}: {share:P2} of the pixels changed (at most {ChangedShare:P2} may); see {Path.Combine(ResultFolder, name + ".diff.png")}");
    }

    [Fact]
    public void The_comparison_tells_two_screens_apart_and_a_screen_from_itself_not()
    {
        // Guards against a Compare that finds too little or too much. The screens title and lobby
        // must stay among the stored pictures.
        var title = PngImage.Read(Path.Combine(ReferenceFolder, "title.png"));
        var lobby = PngImage.Read(Path.Combine(ReferenceFolder, "lobby.png"));
        Assert.Equal(0, Compare(title, title).Changed);
        Assert.True(Compare(title, lobby).Changed > ChangedShare * title.Width * title.Height);
        // a change of one small widget's worth (a 20 x 20 square) is caught
        var touched = title with { Rgb = (byte[])title.Rgb.Clone() };
        // Flipping the top bit moves red by exactly 128, well over the tolerance. The 400 pixels
        // are about 0.48% of a 216 x 384 screen, above the 0.2% limit. The array was cloned
        // because "with" copies just the reference, and the change would otherwise reach title
        // too.
        for (int y = 100; y < 120; y++)
            for (int x = 100; x < 120; x++)
                touched.Rgb[(y * title.Width + x) * 3] ^= 0x80;
        Assert.True(Compare(title, touched).Changed / (double)(title.Width * title.Height) > ChangedShare);
    }

    /// <summary>Pixels whose largest channel difference exceeds the tolerance, and a picture of them: the
    /// stored screen faded to grey with the changed pixels in magenta.</summary>
    public static (int Changed, PngImage Diff) Compare(PngImage want, PngImage got)
    {
        // Pictures of different size cannot be matched pixel by pixel, so the whole screen counts
        // as changed and the share becomes 1. The stored picture then stands in as the difference
        // image.
        if (want.Width != got.Width || want.Height != got.Height)
            return (want.Width * want.Height, want);
        var diff = new byte[want.Rgb.Length];
        int changed = 0;
        for (int i = 0; i < want.Rgb.Length; i += 3)
        {
            // Bytes widen to int before the subtraction, so a negative difference survives until
            // Abs. A largest difference of 24 still passes; 25 counts.
            int d = Math.Max(Math.Abs(want.Rgb[i] - got.Rgb[i]), Math.Max(Math.Abs(want.Rgb[i + 1] - got.Rgb[i + 1]), Math.Abs(want.Rgb[i + 2] - got.Rgb[i + 2])));
            if (d > ChannelTolerance)
            {
                changed++;
                diff[i] = 255; diff[i + 1] = 0; diff[i + 2] = 255;
            }
            else
            {
                // A third of the pixel's mean, raised by 64: black gives 64 and white 149, so the
                // grey fits a byte and magenta stands out.
                byte g = (byte)(64 + (want.Rgb[i] + want.Rgb[i + 1] + want.Rgb[i + 2]) / 9);
                diff[i] = diff[i + 1] = diff[i + 2] = g;
            }
        }
        return (changed, new PngImage(want.Width, want.Height, diff));
    }
}

/// <summary>An 8-bit RGB picture, read from and written to PNG with nothing but the framework.</summary>
public sealed record PngImage(int Width, int Height, byte[] Rgb)
{
    public static PngImage Read(string file)
    {
        byte[] data = File.ReadAllBytes(file);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException(file + " is not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the
        // step of 12 + len. IHDR starts at 8 with 13 bytes of data, so the next chunk starts at
        // 33.
        while (pos + 8 <= data.Length)
        {
            int len = BigEndian(data, pos);
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (type == "IHDR")
            {
                width = BigEndian(data, pos + 8);
                height = BigEndian(data, pos + 12);
                if (data[pos + 16] != 8) throw new InvalidDataException(file + ": only 8-bit pictures");
                channels = data[pos + 17] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException(file + ": only RGB and RGBA pictures") };
            }
            else if (type == "IDAT") idat.Write(data, pos + 8, len);
            pos += 12 + len;
        }
        // The IDAT chunks together form one compressed stream, so unpacking has to wait until the
        // last one is gathered.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] px = raw.ToArray();
        // Unpacked rows take stride + 1 bytes, the first being the row's filter type. An RGBA row
        // of 216 pixels has 864 bytes of colour and takes 865.
        int stride = width * channels;
        // Starts as zeros because the row above the first one counts as zero. Later it holds the
        // decoded row above, as the two buffers swap after each row.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            int f = px[y * (stride + 1)];
            Array.Copy(px, y * (stride + 1) + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // The neighbours to the left, above and above left, one whole pixel away. The row
                // is decoded in place from left to right, so a is already a final value.
                int a = x >= channels ? line[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                int add = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                // The cast wraps at 256 as the filters require: 250 + 10 becomes 4.
                line[x] = (byte)(line[x] + add);
            }
            // Copies three channels per pixel; the alpha of an RGBA picture is dropped.
            for (int x = 0; x < width; x++)
            {
                rgb[(y * width + x) * 3] = line[x * channels];
                rgb[(y * width + x) * 3 + 1] = line[x * channels + 1];
                rgb[(y * width + x) * 3 + 2] = line[x * channels + 2];
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, rgb);
    }

    public static void Write(string file, PngImage image)
    {
        using var fs = File.Create(file);
        fs.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        PutBigEndian(header, 0, image.Width);
        PutBigEndian(header, 4, image.Height);
        header[8] = 8; header[9] = 2; // 8-bit RGB
        Chunk(fs, "IHDR", header);
        using var body = new MemoryStream();
        // The compressor must be closed before body is read, as closing writes out its last bytes;
        // leaveOpen keeps body usable afterwards.
        using (var z = new ZLibStream(body, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < image.Height; y++)
            {
                // Filter type 0: the row follows unfiltered.
                z.WriteByte(0);
                z.Write(image.Rgb, y * image.Width * 3, image.Width * 3);
            }
        }
        Chunk(fs, "IDAT", body.ToArray());
        Chunk(fs, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        PutBigEndian(len, 0, data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so those two are joined in one
        // array.
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, typed, 0);
        data.CopyTo(typed, 4);
        s.Write(typed);
        var crc = new byte[4];
        PutBigEndian(crc, 0, (int)Crc32(typed));
        s.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        // The CRC-32 that PNG uses, worked out bit by bit, starting from all ones and inverted at
        // the end. The empty IEND chunk gives 0xAE426082.
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    private static int BigEndian(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];

    private static void PutBigEndian(byte[] d, int i, int v)
    {
        d[i] = (byte)(v >> 24); d[i + 1] = (byte)(v >> 16); d[i + 2] = (byte)(v >> 8); d[i + 3] = (byte)v;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. With a = 10, b = 20, c = 12 the target is 18,
        // the distances are 8, 2 and 6, and b wins. Ties go to a, then b; another order would
        // decode wrong colours.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
