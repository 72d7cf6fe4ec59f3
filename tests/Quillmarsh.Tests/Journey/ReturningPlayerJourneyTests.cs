using System.Text.Json;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Services;
using Quillmarsh.Tests.Services;

namespace Quillmarsh.Tests.Journey;

/// <summary>
/// A returning player on the real files (the store and the settings on disk): sign in, earn, edit, quit,
/// lose the settings file, sign in again; the store is checked after every step, so a save that is never
/// written, or a fresh record written over the stored one, shows at once.
/// </summary>
public class ReturningPlayerJourneyTests
{
    private const string Key = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";
    private static readonly string[] Precious = { FBManager.GuestUidKey, FBManager.AppleUidKey };

    private static string Veteran()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string f = Path.Combine(dir.FullName, "docs", "records", "veteran.json");
            if (File.Exists(f)) return File.ReadAllText(f);
        }
        throw new FileNotFoundException("docs/records/veteran.json");
    }

    private static JsonElement Stored(string db)
    {
        string? json = StoreFile.Read(db, "Users/" + Key);
        Assert.NotNull(json);
        return JsonDocument.Parse(json!).RootElement.Clone();
    }

    private static (TempFolder Tmp, string Settings) Returning()
    {
        var tmp = new TempFolder();
        using (var s = SqliteNodeStore.Open(tmp.Db, new[] { ("Version", "\"1.0\""), ("G_Version", "\"1.0\"") })) s.Write("Users/" + Key, Veteran());
        string settings = tmp.File("settings.json");
        var p = new JsonFilePreferences(settings, null, Precious);
        p.SetString(FBManager.GuestUidKey, Key);
        p.SetInt("Settings_Language", 0);
        p.Save();
        return (tmp, settings);
    }

    private static void Settle(CloudGame g) => Assert.True(g.RunUntil(() => !g.FB.IsSaveReserved && !g.FB.IsSaving), "a save never finished");

    [Fact]
    public void A_returning_player_signs_in_earns_edits_quits_loses_the_settings_and_finds_it_all_again()
    {
        var (tmp, settings) = Returning();
        using var _ = tmp;

        // sign in: the loading panel closes on the lobby with the stored record, counted once more
        var g = new CloudGame(tmp.Db, new JsonFilePreferences(settings, null, Precious));
        g.SignInAsGuest();
        Assert.False(g.Panels.LoadingPanel.IsOpen);
        Assert.False(g.Panels.NetworkErrorPanel.IsOpen);
        Assert.True(g.FB.SaveDataLoadComplete);
        var save = g.B.DataManager.Save;
        Assert.Equal(2480, save.Dia);
        int logins = Stored(tmp.Db).GetProperty("LogInCount").GetInt32();
        Assert.Equal(logins + 1, save.LogInCount);

        // earn: the diamonds reach the store with the save they ask for
        g.B.DataManager.Add_Currency(CurrencyType.Diamond, 120, false);
        Settle(g);
        Assert.Equal(2600, Stored(tmp.Db).GetProperty("Dia").GetInt32());
        Assert.Equal(logins + 1, Stored(tmp.Db).GetProperty("LogInCount").GetInt32());

        // play: a battle start is saved too (it records the map), and an upgrade bought in the lobby
        int level = save.UpgradeLv[0];
        g.B.DataManager.Add_UpgradeLevel((UpgradeType)0);
        Settle(g);
        Assert.Equal(level + 1, int.Parse(Stored(tmp.Db).GetProperty("UpgradeLv").GetString()!.Split('/')[0]));

        // a deck edit asks for no save of its own and is written on the way out
        save.UnitDeck[1] = -1;
        save.Set_UnitDeckOrder();
        string deck = save.Get_UnitDeckToString();
        Assert.True(g.FB.OnApplicationQuit(TimeSpan.FromSeconds(10)));
        ((IPreferences)g.Prefs).Save();
        Assert.Equal(deck, Stored(tmp.Db).GetProperty("UnitDeck").GetString());

        // the settings file is lost: the kept account key still leads to the same record
        File.Delete(settings);
        var again = new CloudGame(tmp.Db, new JsonFilePreferences(settings, null, Precious));
        again.SignInAsGuest();
        Assert.Equal(Key, again.FB.Get_UID());
        Assert.Equal(2600, again.B.DataManager.Save.Dia);
        Assert.Equal(deck, again.B.DataManager.Save.Get_UnitDeckToString());
        Assert.Equal(logins + 2, again.B.DataManager.Save.LogInCount);
        Assert.Equal(1L, StoreFile.Count(tmp.Db, "Users/"));
        again.FB.OnApplicationQuit(TimeSpan.FromSeconds(10));
    }

    [Theory]
    [InlineData(-1)] // on the title, before the press
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(21)]
    [InlineData(34)]
    [InlineData(55)]
    [InlineData(120)]
    public void Quitting_at_any_moment_of_the_sign_in_never_writes_a_fresh_record_over_the_stored_one(int stepsAfterPress)
    {
        var (tmp, settings) = Returning();
        using var _ = tmp;
        string before = StoreFile.Read(tmp.Db, "Users/" + Key)!;

        var g = new CloudGame(tmp.Db, new JsonFilePreferences(settings, null, Precious));
        Assert.True(g.RunUntil(() => g.Gpgs.GuestLogInButton.ActiveInHierarchy, 120));
        if (stepsAfterPress >= 0)
        {
            g.Click(g.Gpgs.GuestLogInButton);
            for (int i = 0; i < stepsAfterPress; i++)
            {
                g.Step();
                Thread.Sleep(1); // the store answers on a worker thread
            }
        }
        Assert.True(g.FB.OnApplicationQuit(TimeSpan.FromSeconds(10)));

        var stored = Stored(tmp.Db);
        Assert.Equal(2480, stored.GetProperty("Dia").GetInt32());
        // nothing was earned, so whatever moment the quit came, the record is the one that was stored
        Assert.Equal(before, StoreFile.Read(tmp.Db, "Users/" + Key));
        Assert.Equal(1L, StoreFile.Count(tmp.Db, "Users/"));
    }
}
