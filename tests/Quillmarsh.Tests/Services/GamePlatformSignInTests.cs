/*
 * Takes a CloudGame from the title screen through the platform sign-in and checks where the player
 * lands. Title puts a StandInPlatform and a PlatformCloud into the game and runs it until the
 * platform button shows. A test then changes one condition, such as the platform's answer, the
 * address or the stored versions, clicks the button and runs the game until a screen or panel
 * settles the result. The conditions have to be in place before the click, because the sign-in
 * reads them after it.
 */
using Quillmarsh.Presentation;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Services;

/// <summary>
/// The game-platform sign-in, which the desktop does not have: a stand-in platform and a cloud sign-in that
/// takes its code, over the real store, to follow the flow from the button to the lobby.
/// </summary>
public class GamePlatformSignInTests
{
    private const string Domain = "platform.example";

    private sealed class StandInPlatform : IGamePlatformSignIn
    {
        /// <summary>
        /// Read at each AuthenticateAsync call, so a test can still change it after Title has
        /// returned.
        /// </summary>
        public bool Authenticates = true;
        public int Configured, Activated, Authentications;
        public string MailDomain => Domain;
        public string? ServerAuthCode => "server-code";
        public string? Email { get; set; } = "jane.doe@" + Domain;
        public void Configure(bool requestServerAuthCode, bool forceRefresh, bool requestEmail, bool requestIdToken)
        {
            // Accepts a single combination of flags. The count rises only after the check, so a
            // call with other flags leaves Configured at 0.
            Assert.True(requestServerAuthCode && !forceRefresh && requestEmail && requestIdToken);
            Configured++;
        }
        public void Activate() => Activated++;
        public Task<bool> AuthenticateAsync()
        {
            Authentications++;
            return Task.FromResult(Authenticates);
        }
    }

    /// <summary>The embedded cloud with a sign-in that accepts the stand-in platform's code.</summary>
    private sealed class PlatformCloud(GatedCloud gated) : ICloudBackend, ICloudAuth
    {
        /// <summary>
        /// Exposed so that a test can reach the inner database and write raw values there.
        /// </summary>
        public readonly GatedCloud Gated = gated;
        private CloudUser? current;
        public Task<CloudCheckResult> CheckAndFixDependenciesAsync() => Gated.CheckAndFixDependenciesAsync();
        public ICloudAuth Auth => this;
        public ICloudDatabase Database => Gated.Database;
        public void Dispose() => Gated.Dispose();
        public CloudUser? CurrentUser => current;
        /// <summary>
        /// Leaves current alone, so an anonymous sign-in does not show up in CurrentUser here.
        /// </summary>
        public Task<CloudUser> SignInAnonymouslyAsync() => Gated.Auth.SignInAnonymouslyAsync();
        public Task<CloudUser> SignInWithGamePlatformAsync(string serverAuthCode)
        {
            // Hands back a failed task instead of throwing, so the caller meets the error when it
            // awaits.
            if (serverAuthCode != "server-code") return Task.FromException<CloudUser>(new InvalidOperationException("bad code"));
            current = new CloudUser("platform-user-1");
            return Task.FromResult(current);
        }
        public Task<CloudUser> SignInWithAppleAsync(string identityToken, string rawNonce, string authorizationCode) =>
            Task.FromException<CloudUser>(new NotSupportedException("no Apple sign-in here"));
        public void SignOut() => current = null;
    }

    /// <summary>
    /// Returns a game waiting on the title with the button visible and not yet clicked. The caller
    /// owns the folder and must keep it until the game is done with the store.
    /// </summary>
    private static (CloudGame G, StandInPlatform Platform, PlatformCloud Cloud) Title(TempFolder tmp)
    {
        var g = new CloudGame(tmp.Db);
        var platform = new StandInPlatform();
        g.Gpgs.GamePlatform = platform; // before the title's half second, as a platform build would have it
        // The clock is passed as a lambda, so the time is looked up when asked for and follows the
        // running game.
        var cloud = new PlatformCloud(new GatedCloud(tmp.Db, () => g.World.Clock.Time));
        g.FB.Cloud = cloud;
        Assert.True(g.RunUntil(() => g.Gpgs.GoogleSignInButton.ActiveInHierarchy, 120));
        return (g, platform, cloud);
    }

    [Theory]
    [InlineData("jane.doe@" + Domain, "janeDotdoe")]
    [InlineData("a.b.c@" + Domain, "aDotbDotc")]
    [InlineData("jane.doe@mail.other.org", "janeDotdoe@mailDototherDotorg")] // another domain keeps its at-sign
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_account_key_is_the_address_without_the_platform_domain_with_each_dot_written_Dot(string? email, string key)
    {
        Assert.Equal(key, GPGSManager.Get_AccountKeyFromEmail(email, Domain));
    }

    [Fact]
    public async Task A_new_platform_player_signs_in_by_the_button_and_gets_a_record_under_the_key()
    {
        using var tmp = new TempFolder();
        var (g, platform, cloud) = Title(tmp);
        // Both calls have happened exactly once by the time the button shows, before any click.
        Assert.Equal((1, 1), (platform.Configured, platform.Activated));
        Assert.False(g.Gpgs.GuestLogInButton.ActiveSelf);
        Assert.False(g.Gpgs.AppleSignInButton.ActiveSelf);
        g.Click(g.Gpgs.GoogleSignInButton);
        Assert.True(g.RunUntil(() => g.Screen == ScreenType.Lobby), "the platform player never reached the lobby");
        Assert.Equal("janeDotdoe", g.FB.Get_UID());
        // Saving runs on after the lobby opens, so wait until no save is running or reserved
        // before reading the store.
        Assert.True(g.RunUntil(() => !g.FB.IsSaving && !g.FB.IsSaveReserved));
        // The path uses the key made from the address, not the "platform-user-1" id that the cloud
        // returned.
        var node = await cloud.Database.ReadOnceAsync("Users/janeDotdoe");
        Assert.True(node.Exists);
    }

    [Fact]
    public void A_failed_platform_authentication_gives_the_button_back_and_nothing_else()
    {
        using var tmp = new TempFolder();
        var (g, platform, _) = Title(tmp);
        platform.Authenticates = false;
        g.Click(g.Gpgs.GoogleSignInButton);
        Assert.True(g.RunUntil(() => !g.Gpgs.IsSigningIn, 120));
        Assert.True(g.Gpgs.GoogleSignInButton.Interactable);
        Assert.Equal(ScreenType.Main, g.Screen);
        Assert.False(g.Panels.NetworkErrorPanel.IsOpen);
        // One call shows that the click reached the platform and that the failure was not retried
        // without the player.
        Assert.Equal(1, platform.Authentications);
    }

    [Fact]
    public void An_account_without_an_address_stops_on_UID_is_empty_with_Quit_only()
    {
        using var tmp = new TempFolder();
        var (g, platform, _) = Title(tmp);
        // Authentication still succeeds. Only the address is gone, which turns into an empty key.
        platform.Email = null;
        g.Click(g.Gpgs.GoogleSignInButton);
        Assert.True(g.RunUntil(() => g.Panels.NetworkErrorPanel.IsOpen));
        var panel = g.Panels.NetworkErrorPanel;
        Assert.Equal(("UID is empty", 3, false), (panel.LastReason, panel.errorCode, panel.ShowsRetry));
        // Runs one more second, so a late move to the lobby behind the panel would be caught.
        g.Run(1f);
        Assert.Equal(ScreenType.Main, g.Screen);
    }

    [Theory]
    [InlineData("99", false)]  // the platform's lowest version is above this build: update, never load
    [InlineData("0.5", true)]
    public async Task The_platform_sign_in_checks_G_Version_not_Version(string gVersion, bool loads)
    {
        using var tmp = new TempFolder();
        var (g, _, cloud) = Title(tmp);
        await cloud.CheckAndFixDependenciesAsync(); // the store opens with its check
        // The two version keys get opposite values, "99" with "0.5" and "0.5" with "99", so
        // reading the wrong key would flip the outcome of both cases.
        await cloud.Gated.Inner.Database.WriteRawJsonAsync("G_Version", RecordJson.Quote(gVersion));
        // the guests' version says nothing to a platform sign-in
        await cloud.Gated.Inner.Database.WriteRawJsonAsync("Version", RecordJson.Quote(loads ? "99" : "0.5"));
        g.Click(g.Gpgs.GoogleSignInButton);
        if (loads)
        {
            Assert.True(g.RunUntil(() => g.Screen == ScreenType.Lobby));
            return;
        }
        Assert.True(g.RunUntil(() => g.Panels.VersionUpdatePanel.IsOpen));
        // Two further seconds give a load that carried on behind the update panel time to show
        // itself.
        g.Run(2f);
        Assert.Equal(ScreenType.Main, g.Screen);
        Assert.False(g.FB.SaveDataLoadComplete);
    }

    [Fact]
    public void On_the_desktop_the_platform_button_stays_hidden_and_the_guest_is_the_way_in()
    {
        using var tmp = new TempFolder();
        // Built without Title, which sets a platform and waits for the very button that must stay
        // hidden here.
        var g = new CloudGame(tmp.Db);
        Assert.True(g.RunUntil(() => g.Gpgs.GuestLogInButton.ActiveInHierarchy, 120));
        Assert.Null(g.Gpgs.GamePlatform);
        Assert.False(g.Gpgs.GoogleSignInButton.ActiveSelf);
        // Calls the handler directly because the button is hidden. With no platform set it must
        // not leave a sign-in pending.
        g.Gpgs.OnClick_GoogleSignInButton();
        Assert.False(g.Gpgs.IsSigningIn);
    }
}
