/*
 * Links a guest's record to an Apple account and checks both the game's state and the records left
 * in the store file. GuestInLobby signs a guest in over an AppleCloud and, unless told otherwise,
 * a FakeApple; the linking tests then prepare a record or a failure, start the link and run the
 * game until a panel reports the outcome. FakeApple's credential is the one AppleCloud accepts,
 * and the user it yields decides the path of the linked record. The last two tests start at the
 * title instead and sign in with Apple directly.
 */
using System.Text;
using Quillmarsh.Presentation;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Services;

/// <summary>
/// Apple sign-in, linking a guest account and choosing between two saves. A computer has no Apple
/// sign-in, so these tests stand one in (and a cloud sign-in that accepts its credential) over the real
/// store.
/// </summary>
public class LinkingTests
{
    /// <summary>
    /// The id AppleCloud gives after a good credential, so linked records are expected at
    /// "Users/appleUser0001".
    /// </summary>
    private const string AppleUid = "appleUser0001";

    private sealed class FakeApple : IAppleSignIn
    {
        /// <summary>
        /// Two separate switches, so the quick login can fail while the e-mail login still works.
        /// </summary>
        public bool QuickWorks = true, LoginWorks = true;
        /// <summary>
        /// Each entry is the kind of login, a colon and the nonce received, in call order. The
        /// sign-in test splits entries at the first colon.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// These two texts must match the ones AppleCloud compares in SignInWithAppleAsync, or each
        /// login is refused as a bad credential.
        /// </summary>
        private static AppleCredential Credential => new(Encoding.UTF8.GetBytes("id-token"), Encoding.UTF8.GetBytes("auth-code"));

        public Task<AppleCredential?> QuickLoginAsync(string nonce)
        {
            Calls.Add("quick:" + nonce);
            // A failed login is a null credential in a completed task, not an exception.
            return Task.FromResult(QuickWorks ? Credential : null);
        }

        public Task<AppleCredential?> LoginWithEmailScopeAsync(string nonce)
        {
            Calls.Add("email:" + nonce);
            return Task.FromResult(LoginWorks ? Credential : null);
        }
    }

    /// <summary>The embedded cloud with a sign-in that takes the stand-in Apple credential.</summary>
    private sealed class AppleCloud : ICloudBackend, ICloudAuth
    {
        public readonly GatedCloud Gated;
        private CloudUser? current;
        public AppleCloud(GatedCloud gated) { Gated = gated; }

        public Task<CloudCheckResult> CheckAndFixDependenciesAsync() => Gated.CheckAndFixDependenciesAsync();
        public ICloudAuth Auth => this;
        public ICloudDatabase Database => Gated.Database;
        public void Dispose() => Gated.Dispose();

        public CloudUser? CurrentUser => current;
        /// <summary>
        /// Keeps the guest as the current user, so CurrentUser is filled before a link and replaced
        /// by the Apple user during it.
        /// </summary>
        public async Task<CloudUser> SignInAnonymouslyAsync() => current = await Gated.Auth.SignInAnonymouslyAsync();
        public Task<CloudUser> SignInWithGamePlatformAsync(string serverAuthCode) => Gated.Auth.SignInWithGamePlatformAsync(serverAuthCode);

        public Task<CloudUser> SignInWithAppleAsync(string identityToken, string rawNonce, string authorizationCode)
        {
            // The raw nonce has to arrive here: a GUID with dashes is 36 characters, while the
            // SHA-256 hex text that FakeApple receives is 64, so mixing up the two fails.
            if (identityToken != "id-token" || authorizationCode != "auth-code" || rawNonce.Length != 36)
                return Task.FromException<CloudUser>(new InvalidOperationException("bad credential"));
            current = new CloudUser(AppleUid);
            return Task.FromResult(current);
        }

        public void SignOut() => current = null;
    }

    /// <summary>
    /// Guest is read here, before any link, because Get_UID answers with the Apple id after a
    /// successful one. With withApple false the game is left without an Apple sign-in.
    /// </summary>
    private static (CloudGame G, AppleCloud Cloud, FakeApple Apple, string Guest) GuestInLobby(TempFolder tmp, bool withApple = true)
    {
        var g = new CloudGame(tmp.Db);
        var cloud = new AppleCloud(new GatedCloud(tmp.Db, () => g.World.Clock.Time));
        var apple = new FakeApple();
        // The cloud goes in before the guest signs in, so that the guest's user and record come
        // from it.
        g.FB.Cloud = cloud;
        if (withApple) g.Gpgs.AppleSignIn = apple;
        g.SignInAsGuest();
        return (g, cloud, apple, g.FB.Get_UID());
    }

    /// <summary>
    /// The alarm panel may open while a save is still on its way, so tests that read the store file
    /// after a successful link wait for this too.
    /// </summary>
    private static bool Idle(CloudGame g) => !g.FB.IsSaving && !g.FB.IsSaveReserved && !g.Panels.LoadingPanel.IsOpen;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_account_line_offers_the_link_only_where_apple_sign_in_exists(bool withApple)
    {
        using var tmp = new TempFolder();
        var (g, _, _, _) = GuestInLobby(tmp, withApple);
        var settings = g.B.UIManager.SettingsPopupPanel;
        settings.Open(true);
        settings.OnClick_DebugIcon(); // the account line
        Assert.Equal(withApple, settings.AppleLinkButton.ActiveInHierarchy);
        if (!withApple) return;
        // Counted just before the click, so sounds played while the settings opened do not matter.
        int clicks = g.B.SoundManager.PlayCounts[(int)SFXType.UI_OnButton];
        settings.AppleLinkButton.Click();
        Assert.Equal(clicks + 1, g.B.SoundManager.PlayCounts[(int)SFXType.UI_OnButton]);
        Assert.True(g.Panels.LoadingPanel.IsOpen);
        Assert.Equal("Linking Account", g.Panels.LoadingPanel.Text.Text);
        Assert.True(g.RunUntil(() => g.Panels.LinkAlarmPanel.IsOpen && Idle(g), 600));
        Assert.Equal(AppleUid, g.FB.Get_UID());
    }

    [Fact]
    public void Linking_with_no_record_under_apple_moves_the_guest_record_there()
    {
        using var tmp = new TempFolder();
        var (g, _, _, guest) = GuestInLobby(tmp);
        // Changed in memory with no save asked for here. Finding 50 under the Apple key shows that
        // the link carries the live values.
        g.B.DataManager.Save.Dia = 50;
        g.FB.LinkWithAppleID();
        Assert.True(g.Panels.LoadingPanel.IsOpen);
        Assert.Equal("Linking Account", g.Panels.LoadingPanel.Text.Text);
        Assert.True(g.RunUntil(() => g.Panels.LinkAlarmPanel.IsOpen && Idle(g), 600));
        Assert.True(g.Panels.LinkAlarmPanel.LastIsSucceed);
        Assert.Equal(AppleUid, g.FB.Get_UID());
        // This stored id is what makes a later Apple sign-in try the quick login first.
        Assert.Equal(AppleUid, g.Prefs.GetString(FBManager.AppleUidKey));
        Assert.Contains("\"Dia\":50", StoreFile.Read(tmp.Db, "Users/" + AppleUid));
        // The link is a move: the guest's record must be gone once the Apple one is written.
        Assert.Null(StoreFile.Read(tmp.Db, "Users/" + guest));
    }

    [Fact]
    public void A_record_under_apple_asks_which_to_keep_and_keeping_the_current_one_overwrites_it()
    {
        using var tmp = new TempFolder();
        var (g, _, _, guest) = GuestInLobby(tmp);
        var old = new global::Quillmarsh.Progression.SAVE { Dia = 999, LastPlayedDate = "an old day" };
        // A single map at 2 adds one to each of the gold, silver and bronze lines checked below.
        old.MapClearData[0] = 2;
        // Written straight into the store file, so the link finds a record already under the Apple
        // id and has to ask.
        StoreFile.Write(tmp.Db, "Users/" + AppleUid, RecordJson.Write(old.ToStringForFB()));
        g.B.DataManager.Save.Dia = 12;

        g.FB.LinkWithAppleID();
        var select = g.Panels.DataSelectPanel;
        Assert.True(g.RunUntil(() => select.IsOpen, 600));
        Assert.False(g.Panels.LoadingPanel.IsOpen);
        Assert.Contains("an old day", select.OldDataText.Text);
        Assert.Contains("Dia 999", select.OldDataText.Text);
        Assert.Contains("Gold Medal 1\nSilver Medal 1\nBronze Medal 1", select.OldDataText.Text);
        Assert.Contains("Dia 12", select.CurrentDataText.Text);
        // Nothing is chosen yet, so there must be no way to confirm.
        Assert.False(select.ConfirmButton.ActiveSelf);

        g.Run(0.3f);
        g.Click(select.CurrentDataButton);
        // 1 stands for the current record.
        Assert.Equal(1, select.Selection);
        Assert.True(select.SelectionFrame.ActiveSelf);
        g.Click(select.ConfirmButton);
        Assert.False(select.IsOpen);
        Assert.True(g.RunUntil(() => g.Panels.LinkAlarmPanel.IsOpen && Idle(g), 600));
        Assert.True(g.Panels.LinkAlarmPanel.LastIsSucceed);
        Assert.Contains("\"Dia\":12", StoreFile.Read(tmp.Db, "Users/" + AppleUid));
        Assert.Null(StoreFile.Read(tmp.Db, "Users/" + guest));
        // The running game already holds the kept record, so no restart is asked for.
        Assert.False(g.Panels.ForceRestartPanel.IsOpen);
    }

    [Fact]
    public void Keeping_the_old_record_forgets_the_guest_and_asks_for_a_restart()
    {
        using var tmp = new TempFolder();
        var (g, _, _, guest) = GuestInLobby(tmp);
        // Kept as text to prove later that the old record was left exactly as it was, with nothing
        // from the guest's save written over it.
        string oldJson = RecordJson.Write(new global::Quillmarsh.Progression.SAVE { Dia = 999 }.ToStringForFB());
        StoreFile.Write(tmp.Db, "Users/" + AppleUid, oldJson);
        g.FB.LinkWithAppleID();
        Assert.True(g.RunUntil(() => g.Panels.DataSelectPanel.IsOpen, 600));
        g.Run(0.3f);
        g.Click(g.Panels.DataSelectPanel.OldDataButton);
        g.Click(g.Panels.DataSelectPanel.ConfirmButton);
        Assert.True(g.RunUntil(() => g.Panels.ForceRestartPanel.IsOpen, 600));
        // With the guest key removed from the preferences, the next start has no stored guest id
        // to go back to.
        Assert.False(g.Prefs.HasKey(FBManager.GuestUidKey));
        Assert.Equal(oldJson, StoreFile.Read(tmp.Db, "Users/" + AppleUid));
        Assert.Null(StoreFile.Read(tmp.Db, "Users/" + guest));
    }

    [Fact]
    public void A_failed_write_under_apple_keeps_the_guest_record_and_reports_the_link_failed()
    {
        using var tmp = new TempFolder();
        var (g, cloud, _, guest) = GuestInLobby(tmp);
        string before = StoreFile.Read(tmp.Db, "Users/" + guest)!;
        // Set only after the guest is in the lobby, so that the failure is aimed at the link's
        // write and not at the guest's first save.
        cloud.Gated.Db.FailWrites = 1;
        g.FB.LinkWithAppleID();
        Assert.True(g.RunUntil(() => g.Panels.LinkAlarmPanel.IsOpen, 600));
        Assert.False(g.Panels.LinkAlarmPanel.LastIsSucceed);
        // The guest's record may be deleted only after the Apple write succeeds. Here that write
        // fails, so the text must be unchanged.
        Assert.Equal(before, StoreFile.Read(tmp.Db, "Users/" + guest));
        Assert.Null(StoreFile.Read(tmp.Db, "Users/" + AppleUid));
        Assert.Equal(guest, g.FB.Get_UID());
    }

    [Fact]
    public void Without_apple_sign_in_linking_fails_plainly_and_touches_nothing()
    {
        using var tmp = new TempFolder();
        var (g, _, _, guest) = GuestInLobby(tmp, withApple: false);
        g.FB.LinkWithAppleID();
        Assert.True(g.RunUntil(() => g.Panels.LinkAlarmPanel.IsOpen, 60));
        Assert.False(g.Panels.LinkAlarmPanel.LastIsSucceed);
        Assert.False(g.Panels.LoadingPanel.IsOpen);
        // The waiting flag must be cleared on this path too, not only after a login that was
        // really tried.
        Assert.False(g.FB.IsWaitingForAppleLoginProcess);
        Assert.NotNull(StoreFile.Read(tmp.Db, "Users/" + guest));
        Assert.Equal(g.B.LanguageManager.Get_ByKey("AppleLink_Fail"), g.Panels.LinkAlarmPanel.Text.Text);
    }

    [Theory]
    [InlineData(false, true, "email")]         // never linked: straight to the e-mail login
    [InlineData(true, true, "quick")]          // linked before: the quick login
    [InlineData(true, false, "quick,email")]   // and the e-mail login when the quick one fails
    public void Apple_sign_in_tries_the_quick_login_only_after_a_link(bool linkedBefore, bool quickWorks, string calls)
    {
        using var tmp = new TempFolder();
        var g = new CloudGame(tmp.Db);
        var apple = new FakeApple { QuickWorks = quickWorks };
        g.FB.Cloud = new AppleCloud(new GatedCloud(tmp.Db, () => g.World.Clock.Time));
        g.Gpgs.AppleSignIn = apple;
        // Stands for an earlier link. It must be stored before the click, when the sign-in chooses
        // its first login.
        if (linkedBefore) g.Prefs.SetString(FBManager.AppleUidKey, AppleUid);
        // Lets the title's first half second pass, so that the Apple button is there to click.
        g.Run(0.6f);
        g.Click(g.Gpgs.AppleSignInButton);
        Assert.True(g.RunUntil(() => g.Screen == ScreenType.Lobby, 600));
        // Cuts each entry at its colon, so "quick:ab" and "email:ab" join to "quick,email", which
        // shows the order as well as the kinds.
        Assert.Equal(calls, string.Join(",", apple.Calls.Select(c => c[..c.IndexOf(':')])));
        string nonce = apple.Calls[0][(apple.Calls[0].IndexOf(':') + 1)..];
        // Apple is given the hash and the cloud the raw value, so the nonce recorded by FakeApple
        // must equal the hash of RawNonce.
        Assert.Equal(GPGSManager.Get_Sha256Hex(g.Gpgs.RawNonce), nonce);
        // Lowercase hex in the dashed GUID form, 8+4+4+4+12 digits and 4 dashes, makes the 36
        // characters AppleCloud insists on.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", g.Gpgs.RawNonce);
        Assert.Equal(AppleUid, g.FB.Get_UID());
        Assert.NotNull(StoreFile.Read(tmp.Db, "Users/" + AppleUid));
    }

    [Fact]
    public void A_failed_apple_login_opens_the_error_panel_with_the_login_text_and_gives_the_buttons_back()
    {
        using var tmp = new TempFolder();
        var g = new CloudGame(tmp.Db);
        // No Apple id is stored, so the quick login is not tried and failing the e-mail login
        // alone is enough.
        g.Gpgs.AppleSignIn = new FakeApple { LoginWorks = false };
        g.Run(0.6f);
        g.Click(g.Gpgs.AppleSignInButton);
        Assert.True(g.RunUntil(() => g.Panels.NetworkErrorPanel.IsOpen, 60));
        Assert.Equal(g.B.LanguageManager.Get_ByKey("LogInFailed"), g.Panels.NetworkErrorPanel.Contents.Text);
        Assert.True(g.Panels.NetworkErrorPanel.ShowsRetry);
        Assert.True(g.Gpgs.GuestLogInButton.Interactable);
        // The store's file was not even created, so the failed login ended before any record could
        // be written.
        Assert.False(File.Exists(tmp.Db));
    }
}
