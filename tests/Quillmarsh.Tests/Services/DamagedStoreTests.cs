using System.Buffers.Binary;
using Microsoft.Data.Sqlite;
using Quillmarsh.Presentation;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Services;

/// <summary>
/// A store file that is damaged, empty, foreign or of the wrong shape, or whose log lost its newest saves,
/// is never used as if nothing were wrong: it is kept aside byte for byte and the player is told.
/// </summary>
public class DamagedStoreTests
{
    /// <summary>
    /// A store whose newest saves are still in its log, as a crash leaves it: the database file and the log
    /// as bytes, taken while the writer still had them open (closing would fold the log into the file).
    /// </summary>
    private static (byte[] Db, byte[] Wal, int PageSize) StoreWithSavesInItsLog(TempFolder tmp, int generations = 6)
    {
        using (SqliteNodeStore.Open(tmp.Db, new[] { ("Version", "\"1.0\"") })) { }
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = tmp.Db, Pooling = false }.ToString());
        c.Open();
        Exec(c, "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; PRAGMA synchronous = FULL;");
        for (int g = 1; g <= generations; g++)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO nodes (path, value) VALUES ('Users/p', $v) ON CONFLICT(path) DO UPDATE SET value = excluded.value;";
            cmd.Parameters.AddWithValue("$v", ProbeRecord.Make(g));
            cmd.ExecuteNonQuery();
        }
        byte[] db = ReadShared(tmp.Db), wal = ReadShared(tmp.Db + "-wal");
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8));
        c.Close();
        SqliteConnection.ClearAllPools();
        foreach (var f in Directory.GetFiles(tmp.Path)) File.Delete(f);
        return (db, wal, pageSize);
    }

    private static byte[] ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var b = new byte[fs.Length];
        fs.ReadExactly(b);
        return b;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static int FrameCount(byte[] wal, int pageSize) => (wal.Length - 32) / (24 + pageSize);
    private static int FrameAt(int i, int pageSize) => 32 + i * (24 + pageSize);

    /// <summary>
    /// Ways a log gets damaged that no kill leaves behind (a commit of the log's own generation follows the
    /// break, or the header is broken with whole frames behind it); each would make SQLite drop acknowledged
    /// saves without a word.
    /// </summary>
    public static TheoryData<string> LogDamages => new()
    {
        "magic number", "log header checksum", "log header salt", "page size", "a middle frame's page",
        "a middle frame's checksum", "a middle frame's salt", "a middle frame's commit mark", "first frame's page number",
        "a zeroed block",
    };

    private static byte[] Damage(byte[] wal, int pageSize, string how)
    {
        var w = (byte[])wal.Clone();
        int n = FrameCount(w, pageSize), middle = FrameAt(n / 2, pageSize);
        switch (how)
        {
            case "magic number": w[3] ^= 0x10; break;
            case "log header checksum": w[25] ^= 0x01; break;
            case "log header salt": w[17] ^= 0x40; break;
            case "page size": w[10] ^= 0x20; break;
            case "a middle frame's page": w[middle + 24 + 100] ^= 0xFF; break;
            case "a middle frame's checksum": w[middle + 19] ^= 0x01; break;
            case "a middle frame's salt": w[middle + 8] ^= 0x80; break;
            case "a middle frame's commit mark": w[middle + 7] ^= 0x01; break;
            case "first frame's page number": w[FrameAt(0, pageSize) + 3] ^= 0x02; break;
            case "a zeroed block": Array.Clear(w, FrameAt(1, pageSize), 24 + pageSize); break;
        }
        return w;
    }

    private static long OpenAndReadGeneration(TempFolder tmp, byte[] db, byte[] log)
    {
        foreach (var f in Directory.GetFiles(tmp.Path)) File.Delete(f);
        File.WriteAllBytes(tmp.Db, db);
        File.WriteAllBytes(tmp.Db + "-wal", log);
        string? stored;
        using (var s = SqliteNodeStore.Open(tmp.Db)) stored = s.Read("Users/p");
        SqliteConnection.ClearAllPools();
        Assert.True(ProbeRecord.IsWhole(stored!, out long generation));
        return generation;
    }

    [Fact]
    public void A_log_left_by_a_crash_is_used_and_gives_the_newest_save()
    {
        using var tmp = new TempFolder();
        var (db, wal, pageSize) = StoreWithSavesInItsLog(tmp);
        Assert.False(StoreInspection.WalLosesFrames(wal, pageSize));
        Assert.Equal(6, OpenAndReadGeneration(tmp, db, wal));
    }

    /// <summary>
    /// A kill while the next save's frame was going out leaves the log cut anywhere inside that frame (its
    /// header goes out before its page, and a page write can stop part-way): SQLite drops the torn frame and
    /// the store opens on the last save that was committed before it.
    /// </summary>
    [Fact]
    public void A_log_cut_at_any_byte_of_a_frame_being_written_is_used_and_gives_the_last_committed_save()
    {
        using var tmp = new TempFolder();
        var (db, wal, pageSize) = StoreWithSavesInItsLog(tmp);
        int frameSize = 24 + pageSize, start = wal.Length - frameSize;
        Assert.NotEqual(0u, BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(start + 4))); // the last frame commits the sixth save
        for (int cut = start; cut <= wal.Length; cut++)
            Assert.False(StoreInspection.WalLosesFrames(wal.AsSpan(0, cut), pageSize), $"a log cut {cut - start} bytes into its last frame was called damaged");
        foreach (int into in new[] { 0, 1, 12, 23, 24, 25, 24 + pageSize / 2, frameSize - 1 })
            Assert.Equal(5, OpenAndReadGeneration(tmp, db, wal[..(start + into)]));
        // a frame header the kill cut off before its page was written, behind the whole log
        Assert.Equal(6, OpenAndReadGeneration(tmp, db, wal.Concat(wal.AsSpan(start, 24).ToArray()).ToArray()));
    }

    /// <summary>
    /// After a checkpoint SQLite starts its log again from the top and writes over the frames of the previous
    /// round, so a kill there leaves a frame whose new header sits on a page still holding (part of) the old
    /// bytes, with the old round's frames behind it: that is a torn write, not damage.
    /// </summary>
    [Fact]
    public void A_frame_torn_where_a_restarted_log_writes_over_the_previous_round_is_not_called_damage()
    {
        using var tmp = new TempFolder();
        using (SqliteNodeStore.Open(tmp.Db, new[] { ("Version", "\"1.0\"") })) { }
        SqliteConnection.ClearAllPools();
        byte[] oldLog, db, log;
        int pageSize;
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = tmp.Db, Pooling = false }.ToString()))
        {
            c.Open();
            Exec(c, "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; PRAGMA synchronous = FULL;");
            void Save(int g)
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "INSERT INTO nodes (path, value) VALUES ('Users/p', $v) ON CONFLICT(path) DO UPDATE SET value = excluded.value;";
                cmd.Parameters.AddWithValue("$v", ProbeRecord.Make(g));
                cmd.ExecuteNonQuery();
            }
            for (int g = 1; g <= 8; g++) Save(g);
            oldLog = ReadShared(tmp.Db + "-wal");
            Exec(c, "PRAGMA wal_checkpoint(PASSIVE);");
            Save(9);
            Save(10);
            db = ReadShared(tmp.Db);
            log = ReadShared(tmp.Db + "-wal");
            pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(8));
        }
        SqliteConnection.ClearAllPools();
        Assert.Equal(oldLog.Length, log.Length); // written over from the top, the old round's frames still behind
        int last = Enumerable.Range(0, FrameCount(log, pageSize)).Last(i => log.AsSpan(FrameAt(i, pageSize) + 8, 8).SequenceEqual(log.AsSpan(16, 8)));
        Assert.True(FrameAt(last + 1, pageSize) < log.Length, "the new round reached the end of the old one");
        int page = FrameAt(last, pageSize) + 24;
        foreach (int written in new[] { 0, 1, 512, pageSize / 2 })
        {
            byte[] torn = (byte[])log.Clone();
            Array.Copy(oldLog, page + written, torn, page + written, pageSize - written);
            Assert.False(torn.AsSpan().SequenceEqual(log), "the old round left the same bytes there");
            Assert.False(StoreInspection.WalLosesFrames(torn, pageSize), $"a page torn after {written} bytes was called damage");
            Assert.Equal(9, OpenAndReadGeneration(tmp, db, torn));
        }
        // the same break with a commit of the new round behind it did lose a save
        byte[] broken = (byte[])log.Clone();
        broken[FrameAt(last - 1, pageSize) + 24 + 100] ^= 0xFF;
        Assert.True(StoreInspection.WalLosesFrames(broken, pageSize));
    }

    [Theory]
    [MemberData(nameof(LogDamages))]
    public void A_damaged_log_is_kept_aside_with_its_database_byte_for_byte(string how)
    {
        using var tmp = new TempFolder();
        var (db, wal, pageSize) = StoreWithSavesInItsLog(tmp);
        byte[] damaged = Damage(wal, pageSize, how);
        File.WriteAllBytes(tmp.Db, db);
        File.WriteAllBytes(tmp.Db + "-wal", damaged);

        var e = Assert.Throws<CloudStoreException>(() => SqliteNodeStore.Open(tmp.Db));
        Assert.Equal(StoreFinding.DamagedLog, e.Finding);
        Assert.Equal(db, File.ReadAllBytes(e.MovedAsideTo!));
        Assert.Equal(damaged, File.ReadAllBytes(e.MovedAsideTo! + "-wal"));
        Assert.False(File.Exists(tmp.Db));
        Assert.False(File.Exists(tmp.Db + "-wal"));
    }

    /// <summary>The files a player might find where the store should be, and what the game must call them.</summary>
    public static TheoryData<string, StoreFinding> StrangeFiles => new()
    {
        { "empty", StoreFinding.Empty },
        { "text", StoreFinding.NotDatabase },
        { "another program's database", StoreFinding.Foreign },
        { "our stamp on another table", StoreFinding.WrongSchema },
        { "damaged log", StoreFinding.DamagedLog },
    };

    private static Dictionary<string, byte[]> MakeStrangeFile(TempFolder tmp, string what)
    {
        switch (what)
        {
            case "empty": File.WriteAllBytes(tmp.Db, Array.Empty<byte>()); break;
            case "text": File.WriteAllText(tmp.Db, "notes: " + new string('x', 300)); break;
            case "another program's database":
                StoreFile.Exec(tmp.Db, "CREATE TABLE bookmarks (url TEXT, title TEXT); INSERT INTO bookmarks VALUES ('a', 'b');");
                break;
            case "our stamp on another table":
                StoreFile.Exec(tmp.Db, "CREATE TABLE nodes (id INTEGER PRIMARY KEY, blob BLOB); PRAGMA user_version = 1;");
                break;
            default:
                var (db, wal, pageSize) = StoreWithSavesInItsLog(tmp);
                File.WriteAllBytes(tmp.Db, db);
                File.WriteAllBytes(tmp.Db + "-wal", Damage(wal, pageSize, "a middle frame's page"));
                break;
        }
        SqliteConnection.ClearAllPools();
        return Directory.GetFiles(tmp.Path).ToDictionary(f => Path.GetFileName(f)[Path.GetFileName(tmp.Db).Length..], File.ReadAllBytes);
    }

    [Theory]
    [MemberData(nameof(StrangeFiles))]
    public void The_player_is_told_what_was_found_and_where_it_was_kept_and_may_begin_a_new_save(string what, StoreFinding finding)
    {
        using var tmp = new TempFolder();
        var before = MakeStrangeFile(tmp, what);

        var g = new CloudGame(tmp.Db);
        g.Run(0.6f);
        g.Click(g.Gpgs.GuestLogInButton);
        var panel = g.Panels.NetworkErrorPanel;
        Assert.True(g.RunUntil(() => panel.IsOpen));
        Assert.Equal(1, panel.errorCode);
        Assert.True(panel.ShowsStartFresh);
        Assert.True(panel.QuitButton.ActiveSelf);
        Assert.False(panel.ShowsRetry);

        string aside = Directory.GetFiles(tmp.Path, "cloud.db.damaged-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains(aside, panel.Contents.Text);
        string found = g.B.LanguageManager.Get_ByKey("CloudStore_" + finding);
        Assert.Contains(found, panel.Contents.Text);
        foreach (var (suffix, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(aside + suffix)); // byte for byte, log files too

        // the player takes a new save: the lobby opens on a fresh record and the kept files stay as they were
        g.Run(0.5f);
        g.Click(panel.StartFreshButton);
        Assert.True(g.RunUntil(() => g.Screen == ScreenType.Lobby), "no lobby after choosing a new save");
        Assert.Equal(1L, StoreFile.Count(tmp.Db, "Users/"));
        foreach (var (suffix, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(aside + suffix));
        g.FB.OnApplicationQuit(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void A_store_file_written_by_a_newer_game_is_left_where_it_is()
    {
        using var tmp = new TempFolder();
        StoreFile.Exec(tmp.Db, "CREATE TABLE nodes (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID; PRAGMA user_version = 9;");
        SqliteConnection.ClearAllPools();
        byte[] bytes = File.ReadAllBytes(tmp.Db);
        var e = Assert.Throws<CloudStoreException>(() => SqliteNodeStore.Open(tmp.Db));
        Assert.Equal(CloudStoreFailure.Unreadable, e.Failure);
        Assert.Null(e.MovedAsideTo);
        Assert.Equal(bytes, File.ReadAllBytes(tmp.Db));
    }

    /// <summary>Values a record node can hold that are present but no readable record.</summary>
    public static TheoryData<string, string, string> UnreadableRecords => new()
    {
        { "a blob", "X'7B22446961223A323438307D'", "StoredRecord_NotText" },
        { "a number", "2480", "StoredRecord_NotObject" },
        { "text that is not UTF-8", "CAST(X'7B22446961223A22FF227D' AS TEXT)", "StoredRecord_BadText" },
        { "text that is not JSON", "'{\"Dia\": 2480'", "StoredRecord_NotJson" },
        { "a lone surrogate escape", "'{\"Dia\": 2480, \"LastPlayedDate\": \"\\udc00\"}'", "StoredRecord_NotJson" },
        { "a list", "'[1,2,3]'", "StoredRecord_NotObject" },
        { "a text", "'\"2480 diamonds\"'", "StoredRecord_NotObject" },
    };

    [Theory]
    [MemberData(nameof(UnreadableRecords))]
    public void A_record_that_is_present_but_unreadable_opens_the_panel_and_is_never_written_over(string what, string sqlValue, string reasonKey)
    {
        using var tmp = new TempFolder();
        var prefs = new global::Quillmarsh.Platform.MemoryPreferences();
        prefs.SetString(FBManager.GuestUidKey, "guest1");
        using (SqliteNodeStore.Open(tmp.Db, new[] { ("Version", "\"1.0\"") })) { }
        StoreFile.Exec(tmp.Db, $"INSERT INTO nodes (path, value) VALUES ('Users/guest1', {sqlValue});");
        byte[] stored = RawValue(tmp.Db);

        var g = new CloudGame(tmp.Db, prefs);
        g.Run(0.6f);
        g.Click(g.Gpgs.GuestLogInButton);
        var panel = g.Panels.NetworkErrorPanel;
        Assert.True(g.RunUntil(() => panel.IsOpen), what);
        Assert.Equal(NetworkErrorPanel.Reason_OnErrorToSetSave, panel.LastReason);
        Assert.Contains(g.B.LanguageManager.Get_ByKey(reasonKey), panel.Contents.Text);
        Assert.True(panel.ShowsStartFresh);
        g.Run(2f);
        Assert.False(g.FB.SaveDataLoadComplete);
        Assert.Equal(ScreenType.Main, g.Screen);
        Assert.Equal(stored, RawValue(tmp.Db)); // untouched in the store
        string kept = Directory.GetFiles(tmp.Path, "cloud.db.unreadable-*").Single();
        Assert.Contains(kept, panel.Contents.Text);
        Assert.Equal(stored, File.ReadAllBytes(kept));
        Assert.DoesNotContain("guest1", kept);

        // only the player's own choice begins a new record over it
        g.Run(0.5f);
        g.Click(panel.StartFreshButton);
        Assert.True(g.RunUntil(() => g.Screen == ScreenType.Lobby));
        Assert.Equal(1, g.B.DataManager.Save.LogInCount);
        Assert.Equal(stored, File.ReadAllBytes(kept));
        g.FB.OnApplicationQuit(TimeSpan.FromSeconds(10));
    }

    private static byte[] RawValue(string db)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT CAST(value AS BLOB) FROM nodes WHERE path = 'Users/guest1';";
        return (byte[])cmd.ExecuteScalar()!;
    }
}
