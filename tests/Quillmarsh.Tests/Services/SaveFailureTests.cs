/*
 * Drives the game into failed writes and checks what the player sees and what happens to the
 * record. One test makes the real database refuse updates through a trigger, another lets a gated
 * cloud fail a chosen number of writes, and the last two open the panel directly. The usual path
 * is a save request, a failed write, an open panel, and a retry press that reserves the save
 * again. The record in memory has to outlive each failure, since it holds the newest progress.
 */
using Quillmarsh.Presentation;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Services;

/// <summary>Failed writes: the error panel, its retry count and buttons, and a record in memory that survives.</summary>
public class SaveFailureTests
{
    [Fact]
    public void A_failing_store_shows_retry_three_times_then_only_quit_and_keeps_the_record_in_memory()
    {
        using var tmp = new TempFolder();
        var g = new CloudGame(tmp.Db);
        g.SignInAsGuest();
        // Signing in has already created the row, so later saves are updates and hit this trigger.
        // ABORT undoes the statement, which is why the stored text can be compared with the
        // earlier one afterwards.
        string before = StoreFile.Read(tmp.Db, g.FB.RecordPath)!;
        // the real file now refuses every change, as a full or read-only disk would
        StoreFile.Exec(tmp.Db, "CREATE TRIGGER refuse BEFORE UPDATE ON nodes BEGIN SELECT RAISE(ABORT, 'disk is full'); END;");

        g.B.DataManager.Save.Dia = 4321;
        g.FB.Reserve_SAVE("test");
        var panel = g.Panels.NetworkErrorPanel;
        // Failures 1 to 3 offer retry, and each press raises retryCount to the same number.
        // Failure 4 arrives with the count at 3 and offers only quit.
        for (int failure = 1; failure <= 4; failure++)
        {
            Assert.True(g.RunUntil(() => panel.IsOpen), $"failure {failure} opened no panel");
            Assert.Equal(NetworkErrorPanel.Reason_Save, panel.LastReason);
            Assert.Equal(2, panel.errorCode);
            Assert.Equal(g.B.LanguageManager.Get_ByKey("NetworkError_FailedToSave"), panel.Contents.Text);
            Assert.Equal(failure <= 3, panel.ShowsRetry);
            Assert.Equal(failure > 3, panel.QuitButton.ActiveSelf);
            Assert.False(g.FB.IsSaving);
            Assert.Equal(4321, g.B.DataManager.Save.Dia);
            if (failure <= 3)
            {
                g.Run(0.3f);
                g.Click(panel.RetryButton); // asks for the save again
                Assert.Equal(failure, panel.retryCount);
                Assert.False(panel.IsOpen);
                // The press only reserves a save. The write itself happens while the next round of
                // the loop runs the game.
                Assert.True(g.FB.IsSaveReserved);
            }
        }
        Assert.Equal(before, StoreFile.Read(tmp.Db, g.FB.RecordPath)); // the old record stays whole
        g.Run(0.3f);
        g.Click(panel.QuitButton);
        Assert.True(g.World.QuitRequested);

        // once the disk takes writes again, the kept record reaches it
        StoreFile.Exec(tmp.Db, "DROP TRIGGER refuse;");
        g.FB.Reserve_SAVE("after the disk recovered");
        // Both flags are needed: a request is first reserved and then in flight, so watching one
        // alone could end the wait too early.
        Assert.True(g.RunUntil(() => !g.FB.IsSaveReserved && !g.FB.IsSaving));
        Assert.Contains("\"Dia\":4321", StoreFile.Read(tmp.Db, g.FB.RecordPath));
    }

    [Fact]
    public void A_new_players_first_write_failing_keeps_the_loading_screen_until_a_retry_succeeds()
    {
        using var tmp = new TempFolder();
        var g = new CloudGame(tmp.Db);
        var cloud = new GatedCloud(tmp.Db, () => g.World.Clock.Time) { };
        cloud.Db.FailWrites = 1;
        g.FB.Cloud = cloud;
        g.Run(0.6f);
        g.Click(g.Gpgs.GuestLogInButton);
        var panel = g.Panels.NetworkErrorPanel;
        Assert.True(g.RunUntil(() => panel.IsOpen, 60));
        Assert.True(panel.ShowsRetry);
        Assert.Equal(ScreenType.Main, g.Screen);
        Assert.True(g.Panels.LoadingPanel.IsOpen);
        g.Run(0.3f);
        g.Click(panel.RetryButton);
        Assert.True(g.RunUntil(() => g.Screen == ScreenType.Lobby, 120));
        Assert.False(g.Panels.LoadingPanel.IsOpen);
        // One write is the failure and the other the retry, so nothing was sent in between.
        Assert.Equal(2, cloud.Db.Writes.Count);
        Assert.NotNull(StoreFile.Read(tmp.Db, g.FB.RecordPath));
    }

    /// <summary>
    /// Code 0 is shared by three reasons, so the code alone does not tell them apart. Retry and
    /// quit exclude each other: a reason that offers one hides the other.
    /// </summary>
    [Theory]
    [InlineData(NetworkErrorPanel.Reason_OnErrorToSetSave, 0, false, "NetworkError_OnErrorToSetSave")]
    [InlineData(NetworkErrorPanel.Reason_InitFailed, 1, false, "NetworkError_FBInitFailed")]
    [InlineData(NetworkErrorPanel.Reason_Save, 2, true, "NetworkError_FailedToSave")]
    [InlineData(NetworkErrorPanel.Reason_EmptyUID, 3, false, "NetworkError_EmptyUID")]
    [InlineData(NetworkErrorPanel.Reason_VersionCheck, 0, true, "LogInFailed")]
    [InlineData(NetworkErrorPanel.Reason_LoadFailed, 0, true, "LogInFailed")]
    public void Each_reason_sets_its_code_text_and_one_button(string reason, int code, bool retry, string textKey)
    {
        // The panel is opened without signing in, so this path only has to be unique and no folder
        // needs cleaning up.
        var g = new CloudGame(Path.Combine(Path.GetTempPath(), "unused-" + Guid.NewGuid().ToString("N") + ".db"));
        var panel = g.Panels.NetworkErrorPanel;
        panel.Open(reason);
        Assert.True(panel.IsOpen);
        Assert.Equal(code, panel.errorCode);
        Assert.Equal(retry, panel.RetryButton.ActiveSelf);
        Assert.Equal(!retry, panel.QuitButton.ActiveSelf);
        Assert.Equal(g.B.LanguageManager.Get_ByKey(textKey), panel.Contents.Text);
    }

    [Fact]
    public void A_reason_outside_the_table_keeps_the_error_code_and_retry_only_hides()
    {
        var g = new CloudGame(Path.Combine(Path.GetTempPath(), "unused-" + Guid.NewGuid().ToString("N") + ".db"));
        var panel = g.Panels.NetworkErrorPanel;
        panel.Open(NetworkErrorPanel.Reason_EmptyUID);
        string login = g.B.LanguageManager.Get_ByKey("LogInFailed");
        // Text that is not a known reason is shown as it stands and leaves errorCode alone, so the
        // 3 set by the opening before it remains.
        panel.Open(login);
        Assert.Equal(3, panel.errorCode);
        Assert.True(panel.ShowsRetry);
        Assert.Equal(login, panel.Contents.Text);
        int requests = g.FB.SaveRequests;
        // Only some reasons make retry ask for a save. Here the request count must not move.
        panel.OnClick_RetryButton();
        Assert.False(panel.IsOpen);
        Assert.Equal(requests, g.FB.SaveRequests);
    }
}
