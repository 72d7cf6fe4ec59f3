/*
 * Runs the game against a real server to check that saves survive shared accounts, outages and
 * conflicting writes. A Computer keeps its folder and preferences while its games come and go, so
 * Quit followed by Start acts as a restart; Restart does the same for the server on its old
 * address and database. Tests compare three places: the running game, the unsent copy in the
 * computer's own store and the node in the server's store. The last test covers just the parsing
 * of the server address option.
 */
using System.Text;
using Quillmarsh.Cloud;
using Quillmarsh.Desktop;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Services;
using Quillmarsh.Tests.Services;

namespace Quillmarsh.Tests.Cloud;

/// <summary>
/// The game as a client of a real server: each "computer" is a game with its own settings and data
/// folder, pointed at the server by the setting.
/// </summary>
public class CloudClientTests
{
    /// <summary>
    /// Owns the folder and preferences for its whole life, but a game only between Start and Quit.
    /// Members that go through Game need a started one.
    /// </summary>
    private sealed class Computer : IDisposable
    {
        public readonly TempFolder Folder = new();
        public readonly MemoryPreferences Prefs = new();
        public CloudGame Game = null!;

        /// <summary>
        /// The address is stored before a game exists, so the very first Start already finds it.
        /// </summary>
        public Computer(Uri server) { Prefs.SetString(FBManager.ServerUrlKey, server.ToString()); }

        /// <summary>Starts the game afresh on this computer's folder, as a restart does.</summary>
        public CloudGame Start()
        {
            // Ends a running game first, so that two games do not work on the same database file.
            // On the first start there is none, and this does nothing.
            Quit();
            Game = new CloudGame(Folder.Db, Prefs);
            return Game;
        }

        /// <summary>Ends the game as closing its window does; true when everything reached the server.</summary>
        public bool Quit()
        {
            // Waits up to ten seconds for outstanding saves. With no game running there is nothing
            // to send, which counts as success.
            bool ok = Game?.FB.OnApplicationQuit(TimeSpan.FromSeconds(10)) ?? true;
            Game = null!;
            return ok;
        }

        /// <summary>
        /// The type check also proves that the address setting made the game choose the HTTP
        /// client.
        /// </summary>
        public HttpCloud Cloud => Assert.IsType<HttpCloud>(Game.FB.Cloud);

        /// <summary>The pending copy as the embedded store holds it once the game has closed.</summary>
        public string? Cloud_ReadUnsentAfterQuit(string id)
        {
            // Call this after Quit, once the game is done with the file. The store is closed again
            // on return, so a later Start can open it. The node name has an underscore where the
            // server path "Users/" has a slash.
            using var store = SqliteNodeStore.Open(Folder.Db);
            return store.Read("Unsent/Users_" + id);
        }

        public void Dispose()
        {
            // A game still running is cut off without waiting for saves. Its cloud is closed
            // before the folder goes, because an open database file can block the deletion.
            Game?.FB.Cloud?.Dispose();
            Folder.Dispose();
        }
    }

    private static async Task<TestServer> Restart(TestServer old)
    {
        // the same address and the same database file, as after an operator restarts the server
        string listen = old.Server.Address.ToString().TrimEnd('/');
        await old.Server.DisposeAsync();
        // The server goes first because it works on this store; the store must then let go of the
        // file before it is opened again below.
        old.Store.Dispose();
        old.Store = TestStores.Open("sqlite", old.Folder);
        old.Server = await CloudServer.StartAsync(new ServerSettings { Listen = listen, AccountRate = 1000, AccountBurst = 1000 }, old.Store, _ => { });
        // The same object comes back with its server and store replaced, so the caller's cleanup
        // still covers the new pair.
        return old;
    }

    [Fact]
    public async Task Two_computers_share_one_account_through_the_account_code()
    {
        await using var server = await TestServer.Start();
        // Nodes hold JSON, so the quotation marks are part of the stored bytes.
        await server.Store.WriteAsync("Version", Encoding.UTF8.GetBytes("\"1.0\""));
        using var first = new Computer(server.Server.Address);
        var a = first.Start();
        a.SignInAsGuest();
        var account = first.Cloud.Account!;
        Assert.Equal(account.Id, a.FB.UID);
        a.B.DataManager.Save.Dia = 777;
        a.FB.Reserve_SAVE("test");
        // Both flags are needed: IsSaving alone is also false while the save is reserved but has
        // not begun.
        Assert.True(a.RunUntil(() => !a.FB.IsSaveReserved && !a.FB.IsSaving));
        // the server holds exactly what the game sent
        Assert.Equal(a.B.FBManager.Record.ToJson(), Encoding.UTF8.GetString((await server.Store.ReadAsync("Users/" + account.Id))!.Value));

        // A folder and preferences of its own mean this computer knows nothing of the account
        // until the code is used.
        using var second = new Computer(server.Server.Address);
        var b = second.Start();
        // "Use an account code" with nothing usable on the clipboard says so and signs nobody in
        b.B.Options.ReadClipboard = () => "hello";
        var button = b.FB.AccountCode.Button;
        // the button comes with the guest button, not in the frames before the sign-in screen has started
        Assert.False(button.ActiveInHierarchy);
        Assert.True(b.RunUntil(() => button.ActiveInHierarchy && button.Interactable, 120));
        Assert.True(b.Gpgs.GuestLogInButton.ActiveInHierarchy);
        b.Click(button);
        Assert.True(b.RunUntil(() => b.Gpgs.LogText.Text == b.B.LanguageManager.Get_ByKey("SignIn_AccountCodeMissing"), 60));
        Assert.Equal(ScreenType.Main, b.Screen);
        // the code as copied on the first computer, with the spaces a paste may bring
        b.B.Options.ReadClipboard = () => " " + account.Code.ToUpperInvariant() + "\n";
        // The code was also put into upper case, so the comparison must not depend on letter case.
        b.Click(button);
        Assert.True(b.RunUntil(() => b.Screen == ScreenType.Lobby), "the account code never reached the lobby");
        Assert.Equal(account.Id, b.FB.UID);
        // The value was set on the first computer alone, so it can have come here only through the
        // server.
        Assert.Equal(777, b.B.DataManager.Save.Dia);

        // a wrong code is refused and changes nothing on that computer
        var forged = new ServerAccount(account.Id, new string('0', 64));
        // The account id is the real one and just the secret differs, so knowing the id must not
        // be enough.
        await Assert.ThrowsAsync<CloudServerException>(() => second.Cloud.UseAccountCodeAsync(forged));
        Assert.Equal(account, second.Cloud.Account);
        // The second computer joined the existing account; neither its sign-in nor the refused
        // code left another one behind.
        Assert.Equal(1, await server.Store.CountAccountsAsync());
    }

    [Fact]
    public async Task A_save_the_server_never_acknowledged_is_kept_and_sent_at_the_next_start()
    {
        // Restart is assigned back to this variable, which a using declaration would forbid, hence
        // the try and finally.
        var server = await TestServer.Start();
        try
        {
            await server.Store.WriteAsync("Version", Encoding.UTF8.GetBytes("\"1.0\""));
            using var pc = new Computer(server.Server.Address);
            var g = pc.Start();
            g.SignInAsGuest();
            string id = g.FB.UID;
            // Stops the server but leaves its store open, so the test can still read what the
            // server last accepted.
            await server.Server.StopAsync();

            g.B.DataManager.Save.Dia = 4242;
            g.FB.Reserve_SAVE("a battle's reward");
            Assert.True(g.RunUntil(() => g.Panels.NetworkErrorPanel.IsOpen), "a refused write must be a failed save");
            Assert.Equal(NetworkErrorPanel.Reason_Save, g.Panels.NetworkErrorPanel.LastReason);
            // The failed save must exist on this computer and not on the server; the two checks
            // together show that nothing was half written.
            Assert.Contains("\"Dia\":4242", pc.Cloud.ReadUnsent("Users/" + id)!.Value.Json);
            Assert.DoesNotContain("4242", Encoding.UTF8.GetString((await server.Store.ReadAsync("Users/" + id))!.Value));
            Assert.False(pc.Quit(), "quitting with the server away cannot report the save as written");
            Assert.NotNull(pc.Cloud_ReadUnsentAfterQuit(id));

            server = await Restart(server);
            var again = pc.Start();
            again.SignInAsGuest();
            // Nothing else wrote to the account during the outage, so the pending copy wins
            // without asking the player.
            Assert.Equal(4242, again.B.DataManager.Save.Dia);
            Assert.Contains("\"Dia\":4242", Encoding.UTF8.GetString((await server.Store.ReadAsync("Users/" + id))!.Value));
            // The pending copy goes once the server has the save; left in place, it would be
            // offered again at a later start.
            Assert.Null(pc.Cloud.ReadUnsent("Users/" + id));
        }
        finally { await server.DisposeAsync(); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_pending_save_beside_a_newer_one_from_another_computer_lets_the_player_choose(bool keepServer)
    {
        var server = await TestServer.Start();
        try
        {
            await server.Store.WriteAsync("Version", Encoding.UTF8.GetBytes("\"1.0\""));
            using var pc = new Computer(server.Server.Address);
            var g = pc.Start();
            g.SignInAsGuest();
            string id = g.FB.UID;
            var account = pc.Cloud.Account!;
            await server.Server.StopAsync();
            g.B.DataManager.Save.Dia = 111;
            g.FB.Reserve_SAVE("offline");
            Assert.True(g.RunUntil(() => g.Panels.NetworkErrorPanel.IsOpen));
            pc.Quit();

            server = await Restart(server);
            // meanwhile the other computer saved
            using (var other = new HttpClient { BaseAddress = server.Server.Address })
            {
                // Writes as the same account, with the save the server still holds and its Dia
                // changed from 0 to 999. The 111 never reached the server, so the replacement
                // finds the 0. The pattern with var serves to name the bytes inside the
                // expression.
                var put = TestServer.Request(HttpMethod.Put, "/v1/nodes/Users/" + id, $"Bearer {account.Id}:{account.Secret}",
                    (await server.Store.ReadAsync("Users/" + id))!.Value is var v ? Encoding.UTF8.GetString(v).Replace("\"Dia\":0", "\"Dia\":999") : "");
                Assert.True((await other.SendAsync(put)).IsSuccessStatusCode);
            }

            var again = pc.Start();
            // The guest button is pressed directly, because this sign-in stops at the choice
            // before it reaches the lobby.
            Assert.True(again.RunUntil(() => again.Gpgs.GuestLogInButton.ActiveInHierarchy, 120));
            again.Click(again.Gpgs.GuestLogInButton);
            var panel = again.Panels.DataSelectPanel;
            Assert.True(again.RunUntil(() => panel.IsOpen), "the choice never opened");
            Assert.Equal(again.B.LanguageManager.Get_ByKey("DataSelectPanel_Unsent"), panel.Description.Text);
            // The old side of the panel is the server's save, the current side the pending one
            // from this computer.
            Assert.Contains("999", panel.OldDataText.Text);
            Assert.Contains("111", panel.CurrentDataText.Text);
            again.Click(keepServer ? panel.OldDataButton : panel.CurrentDataButton);
            // Picking a side is not enough; the sign-in continues after the confirmation.
            again.Click(panel.ConfirmButton);
            Assert.True(again.RunUntil(() => again.Screen == ScreenType.Lobby));
            Assert.Equal(keepServer ? 999 : 111, again.B.DataManager.Save.Dia);
            // Lets a save that follows the choice finish, so that the checks below do not read the
            // server too early.
            Assert.True(again.RunUntil(() => !again.FB.IsSaveReserved && !again.FB.IsSaving));
            if (!keepServer) Assert.Contains("\"Dia\":111", Encoding.UTF8.GetString((await server.Store.ReadAsync("Users/" + id))!.Value));
            // Either choice settles the conflict, so the pending copy must be gone in both cases.
            Assert.Null(pc.Cloud.ReadUnsent("Users/" + id));
            // the other computer's save is still among the server's versions, whichever was kept
            var kept = new List<string>();
            foreach (var version in await server.Store.ListVersionsAsync("Users/" + id))
                kept.Add(Encoding.UTF8.GetString((await server.Store.ReadVersionAsync("Users/" + id, version.Version))!));
            // When the player keeps 111, it replaces 999 as the current save, and the version list
            // is then the place where the other computer's progress can still be found.
            Assert.Contains(kept, k => k.Contains("\"Dia\":999", StringComparison.Ordinal));
        }
        finally { await server.DisposeAsync(); }
    }

    /// <summary>
    /// Accepted are http and https addresses, with or without a path. Another scheme, a user name
    /// and password in the address, a missing scheme and an empty text are refused.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8787", true)]
    [InlineData("https://saves.example.org/quillmarsh", true)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("http://user:pw@127.0.0.1", false)]
    [InlineData("127.0.0.1:8787", false)]
    [InlineData("", false)]
    public void The_cloud_option_takes_only_a_server_address(string url, bool ok)
    {
        var r = LaunchOptions.Parse("--cloud", url);
        Assert.Equal(ok, r.Ok);
        // Options is read just for accepted input, and the address must come through unchanged,
        // path included.
        if (ok) Assert.Equal(url, r.Options!.CloudUrl);
    }
}
