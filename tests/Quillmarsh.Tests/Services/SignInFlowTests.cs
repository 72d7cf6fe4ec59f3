/*
 * Plays the way from the title screen to the lobby on a real database file, with simulated clicks
 * and clock steps. Each test builds a CloudGame on a file in its own folder, lets the title
 * buttons appear, signs in and runs until a screen or panel shows the outcome. A returning player
 * is a second game given the same file and the same MemoryPreferences, which carries the guest
 * key. Where the starting state matters, the file is prepared first through SqliteNodeStore, and
 * the stored result is read back through StoreFile.
 */
using System.Text.Json;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Services;

/// <summary>The title screen to the lobby on the real embedded store, as a player goes through it.</summary>
public class SignInFlowTests
{
    /// <summary>
    /// Fails the test when no record exists. Clone gives an element that does not depend on the
    /// parsed document's lifetime.
    /// </summary>
    private static JsonElement StoredRecord(string db, string uid)
    {
        string? json = StoreFile.Read(db, "Users/" + uid);
        Assert.NotNull(json);
        return JsonDocument.Parse(json!).RootElement.Clone();
    }

    [Fact]
    public void The_desktop_title_offers_the_guest_button_after_half_a_second_and_no_apple_button_without_apple()
    {
        using var tmp = new TempFolder();
        var g = new CloudGame(tmp.Db);
        Assert.Equal(ScreenType.Main, g.Screen);
        Assert.False(g.Gpgs.GuestLogInButton.ActiveInHierarchy);
        // The two runs bracket the delay: the button is still hidden after 0.45 s and visible
        // after 0.55 s.
        g.Run(0.45f);
        Assert.False(g.Gpgs.GuestLogInButton.ActiveInHierarchy);
        g.Run(0.1f);
        Assert.True(g.Gpgs.GuestLogInButton.ActiveInHierarchy);
        Assert.False(g.Gpgs.AppleSignInButton.ActiveInHierarchy); // no Apple sign-in service on this computer
        Assert.False(g.Gpgs.GoogleSignInButton.ActiveInHierarchy); // no game platform on a computer
        Assert.False(File.Exists(tmp.Db)); // nothing touches the store before the player signs in
    }

    [Fact]
    public void A_fresh_guest_sees_the_loading_text_and_reaches_the_lobby_after_the_first_write()
    {
        using var tmp = new TempFolder();
        var g = new CloudGame(tmp.Db);
        g.Run(0.6f);
        g.Click(g.Gpgs.GuestLogInButton);
        // Waiting for either outcome means that a game which skips the loading text fails on the
        // next line with a clear message, not by running out of time.
        Assert.True(g.RunUntil(() => g.Panels.LoadingPanel.IsOpen || g.Screen == ScreenType.Lobby));
        Assert.True(g.Panels.LoadingPanel.IsOpen, "the loading text shows while the record is fetched and written");
        Assert.Equal("Loading your save data", g.Panels.LoadingPanel.Text.Text);
        Assert.Equal(ScreenType.Main, g.Screen);

        Assert.True(g.RunUntil(() => g.Screen == ScreenType.Lobby));
        Assert.False(g.Panels.LoadingPanel.IsOpen);
        Assert.True(g.FB.SaveDataLoadComplete);
        // The id made for the guest is kept in the preferences, and the same id names the record
        // under Users/.
        string uid = g.Prefs.GetString(FBManager.GuestUidKey);
        Assert.Matches("^[0-9a-f]{32}$", uid);
        Assert.Equal(uid, g.FB.Get_UID());
        var rec = StoredRecord(tmp.Db, uid);
        Assert.Equal(1, rec.GetProperty("LogInCount").GetInt32());
        Assert.Equal("Dia", rec.EnumerateObject().First().Name); // the flat record's first field leads
        Assert.False(g.Panels.NetworkErrorPanel.IsOpen);
    }

    [Fact]
    public void A_deck_edit_that_asked_for_no_save_is_written_on_the_way_out()
    {
        using var tmp = new TempFolder();
        // Both games share these preferences, so the second finds the guest key and loads the
        // first one's record.
        var prefs = new MemoryPreferences();
        var first = new CloudGame(tmp.Db, prefs);
        first.SignInAsGuest();
        // Any save left from signing in has to finish first, or it could carry the deck edit and
        // hide a quit that writes nothing.
        Assert.True(first.RunUntil(() => !first.FB.IsSaveReserved && !first.FB.IsSaving));
        first.B.DataManager.Save.UnitDeck[2] = -1; // deck edits change the record without a save request
        Assert.False(first.FB.IsSaveReserved);
        // The result tells whether the last write finished within the time allowed.
        Assert.True(first.FB.OnApplicationQuit(TimeSpan.FromSeconds(10)));

        var second = new CloudGame(tmp.Db, prefs);
        second.SignInAsGuest();
        Assert.Equal(new[] { 0, 1, -1, -1, -1, -1 }, second.B.DataManager.Save.UnitDeck);
    }

    [Fact]
    public void A_returning_guest_keeps_the_first_key_and_gets_the_record_back_with_one_more_login()
    {
        using var tmp = new TempFolder();
        var prefs = new MemoryPreferences();
        var first = new CloudGame(tmp.Db, prefs);
        first.SignInAsGuest();
        string uid = prefs.GetString(FBManager.GuestUidKey);
        first.B.DataManager.Save.Dia = 345;
        first.FB.Reserve_SAVE("test");
        Assert.True(first.RunUntil(() => !first.FB.IsSaveReserved && !first.FB.IsSaving));
        // The first game quits before a second one opens the same file.
        first.FB.OnApplicationQuit(TimeSpan.FromSeconds(10));

        var second = new CloudGame(tmp.Db, prefs);
        second.SignInAsGuest();
        Assert.Equal(uid, second.FB.Get_UID());
        // The record's path comes from the key in the preferences and not from the signed-in
        // user's id, which is new in each run. Using that id instead would lose the player's
        // progress.
        Assert.NotEqual(uid, second.FB.Cloud!.Auth.CurrentUser!.UserId); // a new anonymous id, the same key
        Assert.Equal(345, second.B.DataManager.Save.Dia);
        // The new record was stored with one login, and loading it adds the second.
        Assert.Equal(2, second.B.DataManager.Save.LogInCount);
        Assert.Equal(1L, StoreFile.Count(tmp.Db, "Users/"));
    }

    [Fact]
    public void An_apple_sign_in_without_the_service_reports_an_unsupported_platform_and_leaves_the_guest_way_usable()
    {
        using var tmp = new TempFolder();
        var g = new CloudGame(tmp.Db);
        g.Run(0.6f);
        Assert.False(g.Gpgs.AppleSignInButton.ActiveInHierarchy);
        // The button is hidden, so a simulated click would not do; the handler is called directly.
        g.Gpgs.OnClick_AppleSigninButton(); // as the settings' link would reach it
        Assert.Equal("Unsupported platform", g.Gpgs.LogText.Text);
        Assert.True(g.Gpgs.GuestLogInButton.Interactable);
        g.Run(1f);
        Assert.Equal(ScreenType.Main, g.Screen);
        Assert.False(File.Exists(tmp.Db));
        g.SignInAsGuest(); // and the guest way in still works
    }

    [Fact]
    public void The_enter_key_on_the_title_signs_in_as_a_guest()
    {
        using var tmp = new TempFolder();
        var g = new CloudGame(tmp.Db);
        g.Run(0.6f);
        // Press and release each get a step of their own, so the game sees the key go down before
        // it goes up.
        g.World.Input.KeyDown(Key.Enter); g.Step(); g.World.Input.KeyUp(Key.Enter); g.Step();
        Assert.True(g.RunUntil(() => g.Screen == ScreenType.Lobby));
    }

    /// <summary>
    /// The app may load when its version is equal to or above the stored one: 1.6 against 1.6
    /// passes and 1.5 against 1.6 is blocked.
    /// </summary>
    [Theory]
    [InlineData("1.5", "\"1.6\"", false)]
    [InlineData("1.6", "\"1.6\"", true)]
    [InlineData("1.7", "\"1.6\"", true)]
    [InlineData("1.5", "1.6", false)] // a number rather than a text is read the same way
    [InlineData("2.0", "1.10", true)]
    public void The_version_check_blocks_an_outdated_app(string appVersion, string storedJson, bool loads)
    {
        using var tmp = new TempFolder();
        // Opening and closing the store creates the file with this version. Seeds apply only to a
        // new file, so the game's own opening later does not replace it.
        using (var store = SqliteNodeStore.Open(tmp.Db, new[] { ("Version", storedJson) })) { }
        var g = new CloudGame(tmp.Db);
        g.FB.AppVersion = appVersion;
        g.Run(0.6f);
        g.Click(g.Gpgs.GuestLogInButton);
        if (loads)
        {
            Assert.True(g.RunUntil(() => g.Screen == ScreenType.Lobby));
            Assert.False(g.Panels.VersionUpdatePanel.IsOpen);
            return;
        }
        Assert.True(g.RunUntil(() => g.Panels.VersionUpdatePanel.IsOpen));
        Assert.Equal(VersionCheckState.Outdated, g.FB.VersionCheckResult);
        g.Step(600); // ten seconds: it must stay put
        Assert.Equal(ScreenType.Main, g.Screen);
        Assert.False(g.FB.SaveDataLoadComplete);
        // A blocked app must not leave a record behind, not even a new player's first one.
        Assert.Equal(0L, StoreFile.Count(tmp.Db, "Users/"));
        Assert.Equal("New Version Found", g.Panels.VersionUpdatePanel.Title.Text);
    }

    [Fact]
    public void A_missing_version_node_opens_the_error_panel_whose_retry_only_hides_it()
    {
        using var tmp = new TempFolder();
        // Seeding only G_Version makes the file exist without a Version node. With no file at all,
        // the game would seed its own and the case would not arise.
        using (var store = SqliteNodeStore.Open(tmp.Db, new[] { ("G_Version", "\"1.0\"") })) { }
        var g = new CloudGame(tmp.Db);
        g.Run(0.6f);
        g.Click(g.Gpgs.GuestLogInButton);
        var panel = g.Panels.NetworkErrorPanel;
        Assert.True(g.RunUntil(() => panel.IsOpen));
        Assert.True(panel.ShowsRetry);
        Assert.False(panel.QuitButton.ActiveSelf);
        Assert.Equal(0, panel.errorCode);
        int requests = g.FB.SaveRequests;
        g.Run(0.3f);
        g.Click(panel.RetryButton);
        Assert.False(panel.IsOpen);
        Assert.Equal(1, panel.retryCount);
        // Nothing has been loaded yet, so this retry must not ask for a save, unlike the one after
        // a failed write.
        Assert.Equal(requests, g.FB.SaveRequests);
        Assert.Equal(ScreenType.Main, g.Screen);
        Assert.True(g.Gpgs.GuestLogInButton.Interactable); // the player may try again
        Assert.Equal(0L, StoreFile.Count(tmp.Db, "Users/"));
    }

    /// <summary>
    /// The key becomes the last segment of Users/key, so a slash would point at another node:
    /// "../Version" tries to leave the folder. The tab stands for control characters. An empty key
    /// that is already stored counts as bad and is not replaced by a new one.
    /// </summary>
    [Theory]
    [InlineData("a/b")]
    [InlineData("../Version")]
    [InlineData("x.y")]
    [InlineData("a#b")]
    [InlineData("a$b")]
    [InlineData("a[0]")]
    [InlineData("a]")]
    [InlineData("")]
    [InlineData("tab\there")]
    public void A_stored_guest_key_that_could_change_a_node_path_is_refused_before_the_database(string key)
    {
        using var tmp = new TempFolder();
        var prefs = new MemoryPreferences();
        prefs.SetString(FBManager.GuestUidKey, key);
        var g = new CloudGame(tmp.Db, prefs);
        g.Run(0.6f);
        g.Click(g.Gpgs.GuestLogInButton);
        var panel = g.Panels.NetworkErrorPanel;
        Assert.True(g.RunUntil(() => panel.IsOpen));
        Assert.Equal(NetworkErrorPanel.Reason_EmptyUID, panel.LastReason);
        Assert.Equal(3, panel.errorCode);
        Assert.Equal("Couldn't get your ID.", panel.Contents.Text);
        Assert.True(panel.QuitButton.ActiveSelf);
        Assert.False(panel.ShowsRetry);
        g.Run(2f);
        Assert.Equal(ScreenType.Main, g.Screen);
        // The prefix has no trailing slash here, so a node named just "Users", which an empty key
        // might have made, would be counted too.
        Assert.Equal(0L, StoreFile.Count(tmp.Db, "Users"));
        Assert.NotNull(StoreFile.Read(tmp.Db, "Version")); // the version node is all there is
    }

    [Fact]
    public void A_guest_key_of_129_characters_is_refused_and_one_of_128_is_taken()
    {
        using var tmp = new TempFolder();
        // The order matters because both rounds share one file: the refused key must find no
        // records, and only then may the accepted one add the single record. Reversed, the count
        // of 0 would fail.
        foreach (var (length, ok) in new[] { (129, false), (128, true) })
        {
            var prefs = new MemoryPreferences();
            prefs.SetString(FBManager.GuestUidKey, new string('k', length));
            var g = new CloudGame(tmp.Db, prefs);
            g.Run(0.6f);
            g.Click(g.Gpgs.GuestLogInButton);
            Assert.True(g.RunUntil(() => g.Panels.NetworkErrorPanel.IsOpen || g.Screen == ScreenType.Lobby));
            Assert.Equal(ok, g.Screen == ScreenType.Lobby);
            Assert.Equal(ok ? 1L : 0L, StoreFile.Count(tmp.Db, "Users/"));
            // Each round ends its game before the next one opens the same file.
            g.FB.OnApplicationQuit(TimeSpan.FromSeconds(10));
        }
    }

    [Fact]
    public void The_desktop_opens_the_store_while_the_title_waits_and_the_guest_still_reaches_the_lobby()
    {
        using var tmp = new TempFolder();
        var g = new CloudGame(tmp.Db, prewarm: true);
        // No button has been pressed, so only the early opening can have made the file.
        Assert.True(g.RunUntil(() => File.Exists(tmp.Db)));
        Assert.Equal(ScreenType.Main, g.Screen);
        Assert.False(g.FB.IsFBReady); // opened, but the sign-in is still the player's to start
        g.Run(0.6f);
        g.Click(g.Gpgs.GuestLogInButton);
        Assert.True(g.RunUntil(() => g.Screen == ScreenType.Lobby));
        Assert.False(g.Panels.NetworkErrorPanel.IsOpen);
        Assert.Equal(1L, StoreFile.Count(tmp.Db, "Users/"));
    }

    /// <summary>
    /// Each kind of damage runs twice, once found at the press and once by the early opening,
    /// because the failure reaches the player by a different route in each.
    /// </summary>
    [Theory]
    [InlineData("garbage", false)]
    [InlineData("truncated", false)]
    [InlineData("garbage", true)]
    [InlineData("truncated", true)]
    public void A_damaged_store_file_is_moved_aside_and_the_error_panel_says_where(string damage, bool prewarm)
    {
        using var tmp = new TempFolder();
        byte[] bytes;
        // The text lacks the SQLite header entirely, whereas the truncated file below starts with
        // a good one and breaks only further in.
        if (damage == "garbage") bytes = System.Text.Encoding.ASCII.GetBytes(new string('#', 8192));
        else
        {
            // Fifty records of about 40,000 characters make some 2 MB, so keeping a third surely
            // cuts away pages that the database still refers to.
            using (var s = SqliteNodeStore.Open(tmp.Db))
                for (int i = 0; i < 50; i++) s.Write("Users/u" + i, ProbeRecord.Make(i));
            // Pooled connections keep the file open after the store is disposed, which could get
            // in the way of reading and deleting it.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            bytes = File.ReadAllBytes(tmp.Db)[..(File.ReadAllBytes(tmp.Db).Length / 3)];
            // This also removes any -wal and -shm files, so that no leftover log sits beside the
            // cut file when it is opened.
            foreach (var f in Directory.GetFiles(tmp.Path)) File.Delete(f);
        }
        File.WriteAllBytes(tmp.Db, bytes);

        // opened early or at the press, the damage must reach the player and not become a fresh record
        var g = new CloudGame(tmp.Db, prewarm: prewarm);
        g.Run(0.6f);
        g.Click(g.Gpgs.GuestLogInButton);
        var panel = g.Panels.NetworkErrorPanel;
        Assert.True(g.RunUntil(() => panel.IsOpen));
        Assert.Equal(1, panel.errorCode);
        Assert.True(panel.QuitButton.ActiveSelf);
        Assert.False(panel.ShowsRetry);
        Assert.False(g.FB.IsFBReady);

        // SQLite's side files may be moved along with the database. They are filtered out so that
        // only the main file is counted and compared.
        var aside = Directory.GetFiles(tmp.Path, "cloud.db.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside[0])); // kept byte for byte, never overwritten
        Assert.Contains(aside[0], panel.Contents.Text);
        Assert.StartsWith(g.B.LanguageManager.Get_ByKey("NetworkError_FBInitFailed"), panel.Contents.Text);
        Assert.False(File.Exists(tmp.Db)); // nothing new was made over it in this run
        Assert.Equal(ScreenType.Main, g.Screen);
    }

    [Fact]
    public void A_folder_where_the_store_file_should_be_is_reported_as_unreadable()
    {
        using var tmp = new TempFolder();
        // A folder under the file's name makes the opening fail without any damaged content. The
        // code is 1 as for damage, but the text differs and nothing is moved: the folder must
        // still be there at the end.
        Directory.CreateDirectory(tmp.Db);
        var g = new CloudGame(tmp.Db);
        g.Run(0.6f);
        g.Click(g.Gpgs.GuestLogInButton);
        var panel = g.Panels.NetworkErrorPanel;
        Assert.True(g.RunUntil(() => panel.IsOpen));
        Assert.Equal(1, panel.errorCode);
        Assert.Contains("can't be opened", panel.Contents.Text);
        Assert.True(Directory.Exists(tmp.Db));
    }

    [Fact]
    public void A_stored_record_that_is_not_an_object_is_reported_and_left_alone()
    {
        using var tmp = new TempFolder();
        var prefs = new MemoryPreferences();
        prefs.SetString(FBManager.GuestUidKey, "guest1");
        // The version is seeded as 1.0 so that the sign-in gets past the version check and fails
        // on the record itself. The array is valid JSON, so the store accepts it.
        using (var s = SqliteNodeStore.Open(tmp.Db, new[] { ("Version", "\"1.0\"") })) s.Write("Users/guest1", "[1,2,3]");
        var g = new CloudGame(tmp.Db, prefs);
        g.Run(0.6f);
        g.Click(g.Gpgs.GuestLogInButton);
        Assert.True(g.RunUntil(() => g.Panels.NetworkErrorPanel.IsOpen));
        Assert.Equal(0, g.Panels.NetworkErrorPanel.errorCode);
        g.Run(2f);
        // The two seconds leave time for a wrong save to go out. Treating the unreadable record as
        // a new player would overwrite it here.
        Assert.Equal("[1,2,3]", StoreFile.Read(tmp.Db, "Users/guest1"));
        Assert.False(g.FB.SaveDataLoadComplete);
    }

    [Fact]
    public void A_stored_record_without_dia_reports_and_still_reaches_the_lobby()
    {
        using var tmp = new TempFolder();
        var prefs = new MemoryPreferences();
        prefs.SetString(FBManager.GuestUidKey, "guest2");
        var fresh = new global::Quillmarsh.Progression.SAVE { Dia = 9, LogInCount = 4 };
        // Starting from the real flat record and dropping one field leaves Dia as the only
        // difference from a good record. The values are cloned so that they do not depend on the
        // parsed document.
        var values = JsonDocument.Parse(RecordJson.Write(fresh.ToStringForFB())).RootElement.EnumerateObject()
            .Where(p => p.Name != "Dia").ToDictionary(p => p.Name, p => p.Value.Clone());
        using (var s = SqliteNodeStore.Open(tmp.Db, new[] { ("Version", "\"1.0\"") })) s.Write("Users/guest2", JsonSerializer.Serialize(values));
        var g = new CloudGame(tmp.Db, prefs);
        g.SignInAsGuest();
        Assert.True(g.Panels.NetworkErrorPanel.IsOpen);
        Assert.Equal(NetworkErrorPanel.Reason_OnErrorToSetSave, g.Panels.NetworkErrorPanel.LastReason);
        Assert.True(g.World.Log.Contains("has no Dia"));
        // The stored 4 became 5, so the rest of the record was still applied and the login counted
        // despite the reported error.
        Assert.Equal(5, g.B.DataManager.Save.LogInCount);
    }
}
