using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Services;

/// <summary>One kept recording as the replays list shows it.</summary>
public sealed record ReplayEntry(string Path, string Name, bool Saved, DateTime RecordedAt, MapMode Mode, string MapName, int Waves, BattleEnd End, bool Won);

/// <summary>
/// The recordings in the data folder: every finished battle goes to recent/ (the last
/// <see cref="KeepRecent"/> stay, older ones are removed), and "Save replay" keeps one for good in saved/
/// under a name the player gives. A name is letters, digits, spaces, '-' and '_' only, so it can never
/// reach outside the folder.
/// </summary>
public sealed class ReplayStore
{
    public const int KeepRecent = 20;
    public const int MaxNameLength = 40;
    public readonly string Folder;
    private readonly DevLog log;

    public ReplayStore(string folder, DevLog log, ReplayRecorder? recorder = null)
    {
        Folder = System.IO.Path.GetFullPath(folder);
        this.log = log;
        if (recorder != null) recorder.Finished += r => Keep(r);
    }

    /// <summary>The replays folder inside the local data folder.</summary>
    public static string DefaultFolder()
    {
        var dir = System.IO.Path.GetDirectoryName(SqliteNodeStore.DefaultPath())!;
        return System.IO.Path.Combine(dir, "replays");
    }

    private string Recent => System.IO.Path.Combine(Folder, "recent");
    private string SavedFolder => System.IO.Path.Combine(Folder, "saved");

    /// <summary>Keeps a finished recording among the recent ones; returns its path, or null when it could not be written (logged).</summary>
    public string? Keep(Replay r)
    {
        try
        {
            Directory.CreateDirectory(Recent);
            string stamp = r.RecordedAt.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = System.IO.Path.Combine(Recent, $"{stamp}-{MapLabel(r)}{ReplayFile.Extension}");
            ReplayFile.Write(path, r);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The battle's replay could not be kept: {e.Message}");
            return null;
        }
    }

    private void Prune()
    {
        var files = new DirectoryInfo(Recent).GetFiles("*" + ReplayFile.Extension);
        if (files.Length <= KeepRecent) return;
        // the names start with the time, so the oldest sort first
        Array.Sort(files, (x, y) => string.CompareOrdinal(x.Name, y.Name));
        for (int i = 0; i < files.Length - KeepRecent; i++)
        {
            try { files[i].Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"An old replay could not be removed: {e.Message}"); }
        }
    }

    /// <summary>Why a name cannot be used, or null. Names stay inside the folder: no separators, dots or control characters.</summary>
    public static string? CheckName(string? name)
    {
        var n = name?.Trim() ?? "";
        if (n.Length == 0) return "Replay_NameEmpty";
        if (n.Length > MaxNameLength) return "Replay_NameLong";
        foreach (char c in n)
            if (!(char.IsLetterOrDigit(c) || c is ' ' or '-' or '_')) return "Replay_NameChars";
        return null;
    }

    /// <summary>Keeps the recording for good under the name (replacing one of the same name); null and why on failure.</summary>
    public string? Save(Replay r, string name, out string? problem)
    {
        problem = CheckName(name);
        if (problem != null) return null;
        var path = System.IO.Path.GetFullPath(System.IO.Path.Combine(SavedFolder, name.Trim() + ReplayFile.Extension));
        // the name rule already keeps it inside; checked again because this is the one place a name becomes a path
        if (!path.StartsWith(SavedFolder + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = "Replay_NameChars";
            return null;
        }
        try
        {
            Directory.CreateDirectory(SavedFolder);
            ReplayFile.Write(path, r);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replay could not be saved: {e.Message}");
            problem = "Replay_SaveFailed";
            return null;
        }
    }

    /// <summary>The kept recordings, newest first (saved and recent together); unreadable files are left out and logged once each.</summary>
    public List<ReplayEntry> List()
    {
        var list = new List<ReplayEntry>();
        foreach (var (dir, saved) in new[] { (SavedFolder, true), (Recent, false) })
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.GetFiles(dir, "*" + ReplayFile.Extension))
            {
                var r = ReplayFile.Load(f, out var error);
                if (r == null)
                {
                    log.Warning(error!);
                    continue;
                }
                list.Add(new ReplayEntry(f, System.IO.Path.GetFileNameWithoutExtension(f), saved, r.RecordedAt, r.Mode, MapLabel(r), r.Final.Wave, r.End, r.Won));
            }
        }
        list.Sort((x, y) => y.RecordedAt.CompareTo(x.RecordedAt));
        return list;
    }

    /// <summary>E1 .. C3 for a normal map, else the mode and its stage or map.</summary>
    public static string MapLabel(Replay r) => r.Mode switch
    {
        MapMode.Normal => Board.MapNames.Of(r.Difficulty, r.MapIndex),
        MapMode.Challenge => "CH" + r.Stage.ToString(CultureInfo.InvariantCulture),
        _ => "SV" + (r.SurvivorMapIndex + 1).ToString(CultureInfo.InvariantCulture),
    };
}
