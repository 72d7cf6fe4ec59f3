using System.Security.Cryptography;
using System.Text;

namespace Quillmarsh;

/// <summary>
/// The replay file: "QMREPLAY", the format version, the game version, the battle's start, settings, record,
/// inputs, checkpoints and final digest, all little-endian, then the SHA-256 of everything before it. A file
/// that is cut off, damaged or edited fails the check; one from another game version is refused by name,
/// since the same inputs would play another battle there. Reading never trusts a count it has not checked
/// against the bytes that are left.
/// </summary>
public static class ReplayFile
{
    public const ushort FormatVersion = 1;
    public const string Extension = ".qmreplay";
    /// <summary>No recording comes near this (a 30-wave battle is a few tens of kilobytes).</summary>
    public const long MaxBytes = 64L * 1024 * 1024;
    private static readonly byte[] Magic = "QMREPLAY"u8.ToArray();
    private const int HashBytes = 32;

    /// <summary>The version a recording must have been made by to play here: the game's assembly version.</summary>
    public static string CurrentGameVersion { get; } = (typeof(ReplayFile).Assembly.GetName().Version ?? new Version(1, 0)).ToString();

    public static byte[] ToBytes(Replay r)
    {
        using var ms = new MemoryStream(4096 + r.Inputs.Length * ReplayInput.Bytes);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(r.GameVersion);
            w.Write(r.RecordedAt.ToUniversalTime().Ticks);
            w.Write((byte)r.Mode);
            w.Write((byte)r.Difficulty);
            w.Write(r.MapIndex);
            w.Write(r.SurvivorMapIndex);
            w.Write(r.Stage);
            w.Write(r.BattleSeed);
            w.Write(r.ClockTime);
            w.Write(r.ClockRealTime);
            w.Write(r.ClockFrames);
            w.Write(r.StartedInStep);
            w.Write((byte)r.LastPlayedSpeed);
            w.Write(r.NoTutorial);
            w.Write(r.ScreenWidth);
            w.Write(r.ScreenHeight);
            w.Write(r.IntSettings.Count);
            foreach (var (k, v) in r.IntSettings) { w.Write(k); w.Write(v); }
            w.Write(r.FloatSettings.Count);
            foreach (var (k, v) in r.FloatSettings) { w.Write(k); w.Write(v); }
            w.Write(r.RecordJson);
            w.Write(r.Inputs.Length);
            foreach (var e in r.Inputs)
            {
                w.Write(e.Step);
                w.Write((byte)e.Kind);
                w.Write(e.Code);
                w.Write(e.X);
                w.Write(e.Y);
                w.Write(e.A);
                w.Write(e.B);
            }
            w.Write(r.Checkpoints.Length);
            foreach (var (step, hash) in r.Checkpoints) { w.Write(step); w.Write(hash); }
            w.Write((byte)r.End);
            w.Write(r.RoutesCleared);
            WriteDigest(w, r.Final);
        }
        var body = ms.ToArray();
        var all = new byte[body.Length + HashBytes];
        body.CopyTo(all, 0);
        SHA256.HashData(body, all.AsSpan(body.Length));
        return all;
    }

    private static void WriteDigest(BinaryWriter w, BattleDigest d)
    {
        w.Write(d.Step); w.Write(d.Wave); w.Write(d.Route); w.Write(d.Gold); w.Write(d.Dice); w.Write(d.Units);
        w.Write(d.Enemies); w.Write(d.ArcanaLevel); w.Write(d.Diamonds); w.Write(d.EnchantStones); w.Write(d.Hash);
    }

    private static BattleDigest ReadDigest(BinaryReader r) =>
        new(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadSingle(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(),
            r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadUInt64());

    /// <summary>Reads a file; on failure returns null and one line saying why. Never throws for a bad file.</summary>
    public static Replay? Load(string path, out string? error)
    {
        string name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"the replay '{name}' does not exist"; return null; }
            if (info.Length > MaxBytes) { error = $"the replay '{name}' is {info.Length} bytes, larger than a recording can be"; return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = Launch_OneLine($"the replay '{name}' cannot be read: {e.Message}");
            return null;
        }
        var replay = Parse(bytes, out error);
        if (error != null) error = Launch_OneLine($"the replay '{name}' {error}");
        return replay;
    }

    private static string Launch_OneLine(string s) => LaunchRecord.OneLine(s);

    /// <summary>Reads the bytes of a recording; on failure null and why (a phrase to follow the file's name).</summary>
    public static Replay? Parse(byte[] bytes, out string? error)
    {
        error = null;
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            error = "is not a Quillmarsh replay";
            return null;
        }
        if (bytes.Length < Magic.Length + 2 + HashBytes)
        {
            error = "is cut off";
            return null;
        }
        var body = bytes.AsSpan(0, bytes.Length - HashBytes);
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(bytes.AsSpan(bytes.Length - HashBytes)))
        {
            error = "is damaged, cut off or edited (its check does not match)";
            return null;
        }
        try
        {
            using var ms = new MemoryStream(bytes, 0, bytes.Length - HashBytes, writable: false);
            using var rd = new BinaryReader(ms, new UTF8Encoding(false, throwOnInvalidBytes: true));
            rd.ReadBytes(Magic.Length);
            ushort format = rd.ReadUInt16();
            if (format != FormatVersion)
            {
                error = $"is in replay format {format}; this game reads format {FormatVersion}";
                return null;
            }
            var r = new Replay { GameVersion = rd.ReadString() };
            if (r.GameVersion != CurrentGameVersion)
            {
                error = $"was recorded by Quillmarsh {r.GameVersion}; this is {CurrentGameVersion}, where the same inputs would play another battle";
                return null;
            }
            long ticks = rd.ReadInt64();
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new InvalidDataException("date");
            r.RecordedAt = new DateTime(ticks, DateTimeKind.Utc);
            r.Mode = Defined<MapMode>(rd.ReadByte());
            r.Difficulty = Defined<MapDifficulty>(rd.ReadByte());
            r.MapIndex = Range(rd.ReadInt32(), 0, 2);
            r.SurvivorMapIndex = Range(rd.ReadInt32(), 0, 3);
            r.Stage = Range(rd.ReadInt32(), 1, 100_000);
            r.BattleSeed = rd.ReadInt32();
            r.ClockTime = Finite(rd.ReadDouble());
            r.ClockRealTime = Finite(rd.ReadDouble());
            r.ClockFrames = rd.ReadInt64();
            if (r.ClockFrames < 0) throw new InvalidDataException("frames");
            r.StartedInStep = rd.ReadBoolean();
            r.LastPlayedSpeed = Defined<GameSpeed>(rd.ReadByte());
            r.NoTutorial = rd.ReadBoolean();
            r.ScreenWidth = Range(rd.ReadInt32(), 1, 16384);
            r.ScreenHeight = Range(rd.ReadInt32(), 1, 16384);
            int n = Count(rd, ms, 5);
            for (int i = 0; i < n; i++) r.IntSettings.Add(new(Setting(rd.ReadString()), rd.ReadInt32()));
            n = Count(rd, ms, 5);
            for (int i = 0; i < n; i++) r.FloatSettings.Add(new(Setting(rd.ReadString()), Finite(rd.ReadSingle())));
            r.RecordJson = rd.ReadString();
            n = Count(rd, ms, ReplayInput.Bytes);
            r.Inputs = new ReplayInput[n];
            int last = 0;
            for (int i = 0; i < n; i++)
            {
                var e = new ReplayInput
                {
                    Step = rd.ReadInt32(), Kind = Defined<ReplayInputKind>(rd.ReadByte()), Code = rd.ReadByte(),
                    X = Finite(rd.ReadSingle()), Y = Finite(rd.ReadSingle()), A = rd.ReadInt32(), B = rd.ReadInt32(),
                };
                // steps never go back: the player plays them in order
                if (e.Step < last || e.Step < 1) throw new InvalidDataException("input order");
                last = e.Step;
                r.Inputs[i] = e;
            }
            n = Count(rd, ms, 12);
            r.Checkpoints = new (int, ulong)[n];
            for (int i = 0; i < n; i++) r.Checkpoints[i] = (rd.ReadInt32(), rd.ReadUInt64());
            r.End = Defined<BattleEnd>(rd.ReadByte());
            r.RoutesCleared = Range(rd.ReadInt32(), 0, 100);
            r.Final = ReadDigest(rd);
            // a recording stopped between steps may end on moves made after its last step
            if (r.Final.Step + 1 < last || ms.Position != ms.Length) throw new InvalidDataException("length");
            return r;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or DecoderFallbackException or IOException)
        {
            error = "does not hold a readable recording";
            return null;
        }
    }

    private static int Count(BinaryReader rd, MemoryStream ms, int minBytesEach)
    {
        int n = rd.ReadInt32();
        if (n < 0 || (long)n * minBytesEach > ms.Length - ms.Position) throw new InvalidDataException("count");
        return n;
    }

    private static T Defined<T>(byte v) where T : struct, Enum
    {
        var e = (T)Enum.ToObject(typeof(T), v);
        return Enum.IsDefined(e) ? e : throw new InvalidDataException(typeof(T).Name);
    }

    private static int Range(int v, int lo, int hi) => v >= lo && v <= hi ? v : throw new InvalidDataException("range");

    private static double Finite(double v) => double.IsFinite(v) ? v : throw new InvalidDataException("number");

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new InvalidDataException("number");

    /// <summary>Only the settings a recording keeps may come back from one, so a file cannot set anything else.</summary>
    private static string Setting(string key) => ReplayRecorder.IsRecordedSetting(key) ? key : throw new InvalidDataException("setting");

    /// <summary>Writes beside and renames, so a crash never leaves half a file under the name.</summary>
    public static void Write(string path, Replay r)
    {
        var tmp = path + ".part";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(ToBytes(r));
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
