using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quillmarsh.Services;

/// <summary>What the check of an existing store file found wrong with it.</summary>
public enum StoreFinding
{
    /// <summary>The file has no bytes at all.</summary>
    Empty,
    /// <summary>The file does not start as a SQLite database does.</summary>
    NotDatabase,
    /// <summary>The database fails its integrity check or cannot be read.</summary>
    Damaged,
    /// <summary>A SQLite database of some other program: tables, but not the game's.</summary>
    Foreign,
    /// <summary>The game's version stamp, but the table is not the game's.</summary>
    WrongSchema,
    /// <summary>The log holds written pages that SQLite would throw away on opening, the newest saves among them.</summary>
    DamagedLog,
    /// <summary>A log file with no database beside it.</summary>
    OrphanLog,
    /// <summary>Written by a newer version of the game: left where it is.</summary>
    Newer,
}

/// <summary>Why a stored value that exists cannot be read.</summary>
public enum UnreadableReason
{
    /// <summary>Stored as something other than text (a blob, a number).</summary>
    NotText,
    /// <summary>Text that is not valid UTF-8 or holds a broken surrogate.</summary>
    BadText,
    /// <summary>Text that is not JSON (or nested deeper than a record can be).</summary>
    NotJson,
    /// <summary>JSON, but not a record object.</summary>
    NotObject,
}

/// <summary>A node that exists but whose value cannot be read; it carries the stored bytes as they are.</summary>
public sealed class UnreadableNodeException : Exception
{
    public readonly string NodePath;
    public readonly UnreadableReason Reason;
    public readonly byte[] Raw;

    public UnreadableNodeException(string nodePath, UnreadableReason reason, byte[] raw)
        : base($"the value stored under a node is unreadable ({reason})")
    {
        NodePath = nodePath;
        Reason = reason;
        Raw = raw;
    }
}

/// <summary>
/// Judges an existing store file without writing a byte to it: the header and the log are read as bytes,
/// and the database itself is opened only as a copy in a scratch folder (opening the real one would switch
/// its log mode, replay its log and rewrite its index, and the copy kept aside would no longer be the file
/// that was found).
/// </summary>
public static class StoreInspection
{
    private static ReadOnlySpan<byte> Header => "SQLite format 3\0"u8;

    public static string Describe(StoreFinding f) => f switch
    {
        StoreFinding.Empty => "is empty",
        StoreFinding.NotDatabase => "is not a database",
        StoreFinding.Damaged => "is damaged",
        StoreFinding.Foreign => "is another program's database",
        StoreFinding.WrongSchema => "does not hold the game's table",
        StoreFinding.DamagedLog => "has a damaged log that would lose the newest saves",
        StoreFinding.OrphanLog => "is missing but its log is still there",
        _ => "was written by a newer version of the game",
    };

    /// <summary>What is wrong with the file, or null when it may be used.</summary>
    public static StoreFinding? Inspect(string dbPath, int schemaVersion)
    {
        byte[] head = new byte[100];
        int read;
        using (var fs = new FileStream(dbPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            if (fs.Length == 0) return StoreFinding.Empty;
            read = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        if (read < head.Length || !head.AsSpan(0, 16).SequenceEqual(Header)) return StoreFinding.NotDatabase;
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(16));
        if (pageSize == 1) pageSize = 65536;

        string wal = dbPath + "-wal";
        if (File.Exists(wal) && WalLosesFrames(File.ReadAllBytes(wal), pageSize)) return StoreFinding.DamagedLog;
        return InspectCopy(dbPath, schemaVersion);
    }

    private static StoreFinding? InspectCopy(string dbPath, int schemaVersion)
    {
        var scratch = Directory.CreateTempSubdirectory("quillmarsh-check-").FullName;
        try
        {
            string copy = Path.Combine(scratch, "check.db");
            File.Copy(dbPath, copy);
            if (File.Exists(dbPath + "-wal")) File.Copy(dbPath + "-wal", copy + "-wal");
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
            try
            {
                c.Open();
                if (Scalar(c, "PRAGMA quick_check;") is not "ok") return StoreFinding.Damaged;
                long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version;") ?? 0L, CultureInfo.InvariantCulture);
                long objects = Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_master;") ?? 0L, CultureInfo.InvariantCulture);
                if (version > schemaVersion) return StoreFinding.Newer;
                if (version == 0) return objects == 0 ? null : StoreFinding.Foreign;
                var columns = new List<(string Name, string Type)>();
                using (var cmd = c.CreateCommand())
                {
                    cmd.CommandText = "PRAGMA table_info(nodes);";
                    using var r = cmd.ExecuteReader();
                    while (r.Read()) columns.Add((r.GetString(1), r.GetString(2).ToUpperInvariant()));
                }
                bool ours = columns.Count == 2 && columns[0] == ("path", "TEXT") && columns[1] == ("value", "TEXT");
                return ours ? null : StoreFinding.WrongSchema;
            }
            catch (SqliteException)
            {
                return StoreFinding.Damaged;
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// Whether SQLite, replaying this log, would drop a save that had been committed: a header that fails its
    /// checksum with whole frames behind it, or a broken frame with a commit of the log's own generation after
    /// it. SQLite replays frames up to the first one whose salt or checksum fails and keeps what the last
    /// commit before it covered. A kill tears at most the frame being written (its header goes out before its
    /// page, and a page write can stop part-way), and nothing of that generation lies behind the torn frame:
    /// only a freshly grown end of file or frames of an earlier generation (lower first salt) left from before
    /// the log was last reset. Such a break drops only the save the kill interrupted, which had never been
    /// reported written.
    /// </summary>
    public static bool WalLosesFrames(ReadOnlySpan<byte> wal, int dbPageSize)
    {
        const int WalHeader = 32, FrameHeader = 24;
        if (wal.Length < WalHeader) return false;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal[8..]);
        bool headerOk = magic is 0x377f0682 or 0x377f0683
                        && BinaryPrimitives.ReadUInt32BigEndian(wal[4..]) == 3007000
                        && pageSize >= 512 && pageSize <= 65536 && (pageSize & (pageSize - 1)) == 0;
        bool bigEndian = (magic & 1) == 1;
        uint s1 = 0, s2 = 0;
        if (headerOk)
        {
            Checksum(bigEndian, wal[..24], ref s1, ref s2);
            headerOk = s1 == BinaryPrimitives.ReadUInt32BigEndian(wal[24..]) && s2 == BinaryPrimitives.ReadUInt32BigEndian(wal[28..]);
        }
        if (!headerOk)
        {
            // the whole log is ignored then; the header is one small write at the start, which a kill does not
            // tear, so a whole frame behind a broken header is damage
            int page = pageSize is >= 512 and <= 65536 ? pageSize : dbPageSize;
            return wal.Length >= WalHeader + FrameHeader + page;
        }
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal[16..]);
        uint salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal[20..]);
        int frameSize = FrameHeader + pageSize;
        int off = WalHeader;
        for (; off + frameSize <= wal.Length; off += frameSize)
        {
            var frame = wal.Slice(off, frameSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2) break;
            Checksum(bigEndian, frame[..8], ref s1, ref s2);
            Checksum(bigEndian, frame[FrameHeader..], ref s1, ref s2);
            if (s1 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || s2 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..])) break;
        }
        // everything from here on is what SQLite drops; it lost a save only if this generation committed
        // again after the break (a later frame with the log's own salts and a commit mark)
        for (off += frameSize; off + frameSize <= wal.Length; off += frameSize)
        {
            var frame = wal.Slice(off, frameSize);
            bool ours = BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) == salt1 && BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) == salt2;
            if (ours && BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0) return true;
        }
        return false;
    }

    private static void Checksum(bool bigEndian, ReadOnlySpan<byte> data, ref uint s1, ref uint s2)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint a = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint b = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s1 += a + s2;
            s2 += b + s1;
        }
    }
}

/// <summary>
/// Who holds a store file. Within this process several stores may share one file (the first to open it
/// judged it); another process holding it is another copy of the game, and its file is never judged or
/// moved while it runs. The lock is a file beside the store held open without sharing.
/// </summary>
internal sealed class FileHold
{
    private static readonly Dictionary<string, (FileStream Lock, int Count)> Held = new(StringComparer.Ordinal);
    private readonly string path;
    private bool released;

    /// <summary>No other store of this process had the file open.</summary>
    public readonly bool First;

    private FileHold(string path, bool first)
    {
        this.path = path;
        First = first;
    }

    public static FileHold Take(string dbPath)
    {
        lock (Held)
        {
            if (Held.TryGetValue(dbPath, out var h))
            {
                Held[dbPath] = (h.Lock, h.Count + 1);
                return new FileHold(dbPath, first: false);
            }
            FileStream fs;
            try
            {
                fs = new FileStream(dbPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (File.Exists(dbPath + ".lock"))
            {
                throw new CloudStoreException(CloudStoreFailure.InUse, $"{dbPath} is in use by another copy of the game", null, e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new CloudStoreException(CloudStoreFailure.Unreadable, $"{dbPath} cannot be locked: {e.Message}", null, e);
            }
            Held[dbPath] = (fs, 1);
            return new FileHold(dbPath, first: true);
        }
    }

    public void Release()
    {
        lock (Held)
        {
            if (released) return;
            released = true;
            if (!Held.TryGetValue(path, out var h)) return;
            if (h.Count > 1) Held[path] = (h.Lock, h.Count - 1);
            else
            {
                h.Lock.Dispose();
                Held.Remove(path);
            }
        }
    }
}
