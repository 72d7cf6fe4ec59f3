/*
 * Tests the smaller parts of the lobby: tips, achievements, mailbox, red dots, the booster gift
 * and the version label. Most tests use the Lobby helper, which lets a callback write the save
 * before the lobby opens, then press buttons by name and read the panels. Where a test changes the
 * save with the lobby already open, it calls Update_CurrencyInfo or Update_RedDot before looking
 * at the dots. Sounds serve as evidence of a press: UI_OnButton for one accepted, UI_Denied for
 * one refused.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Texts;

namespace Quillmarsh.Tests.Lobby;

/// <summary>The lobby's tips, mailbox and achievements, its red dots, the version label and the booster gift's turn.</summary>
public class LobbyExtrasTests
{
    /// <summary>
    /// The language goes into the preferences before the game is built, and the record is applied
    /// before Set_Screen, so the lobby opens already showing both. Language 0 is English and 1 is
    /// Korean.
    /// </summary>
    private static TestGame Lobby(Action<TestGame>? record = null, int language = 0)
    {
        var g = new TestGame(presetPreferences: p =>
        {
            p.SetInt("Settings_Language", language);
            p.SetInt(NormalModeClearPanel.WatchedKey, 1);
        });
        record?.Invoke(g);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.Run(0.3f);
        return g;
    }

    /// <summary>
    /// A running total for one sound; tests compare it with an earlier reading.
    /// </summary>
    private static int Plays(TestGame g, SFXType s) => g.B.SoundManager.PlayCounts[(int)s];


    /// <summary>
    /// Fails unless exactly one child of the shown content is active, so two tips showing together,
    /// or none, is caught here for each caller.
    /// </summary>
    private static Label ShownTip(TMIPopupPanel p)
    {
        var group = p.ShownContent;
        var shown = Enumerable.Range(0, group.ChildCount).Select(group.GetChild).Where(c => c.ActiveSelf).ToList();
        Assert.Single(shown);
        return (Label)shown[0];
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_tips_show_the_content_of_the_players_language_and_follow_a_switch(int language)
    {
        var g = Lobby(language: language);
        var tmi = g.B.UIManager.TMIPopupPanel;
        int clicks = Plays(g, SFXType.UI_OnButton);
        g.Click("TMIButton");
        Assert.True(tmi.IsOpen);
        Assert.Equal(clicks + 1, Plays(g, SFXType.UI_OnButton));
        Assert.Equal(language == 1, tmi.KoreanContent.ActiveSelf);
        Assert.Equal(language == 0, tmi.EnglishContent.ActiveSelf);
        // The row holds one text per language, indexed by the same number as the setting, so row[1
        // - language] is the other language's text.
        var row = g.B.LanguageManager.TextContainerDic["TMI_Tip01"];
        Assert.Contains(row[language], ShownTip(tmi).Text);
        Assert.Equal(language == 1, TextFacts.HasHangul(ShownTip(tmi).Text));
        Assert.Equal("1 / 10", tmi.PageText.Text);

        // switching the language while it is open swaps the content, on the same page
        g.B.World.Preferences.SetInt("Settings_Language", 1 - language);
        // Writing the preference alone isn't relied on here; this call tells the game to read it
        // and refresh the open panel.
        g.B.LanguageManager.OnLanguageChange();
        Assert.Equal(language == 0, tmi.KoreanContent.ActiveSelf);
        Assert.Contains(row[1 - language], ShownTip(tmi).Text);
    }

    [Fact]
    public void Tip_pages_wrap_both_ways_and_the_next_opening_moves_on()
    {
        var g = Lobby();
        var tmi = g.B.UIManager.TMIPopupPanel;
        tmi.Open();
        g.Run(0.3f);
        // Page counts from 0 while the label counts from 1. Back from page 0 wraps to 9, shown as
        // 10 / 10; two presses forward then give 0 and 1.
        g.Click("TMIPrev");
        Assert.Equal("10 / 10", tmi.PageText.Text);
        Assert.Contains(g.B.LanguageManager.Get_ByKey("TMI_Tip10"), ShownTip(tmi).Text);
        g.Click("TMINext");
        g.Click("TMINext");
        Assert.Equal(1, tmi.Page);
        g.PressKey(Quillmarsh.Platform.Key.Right);
        Assert.Equal(2, tmi.Page);
        g.PressKey(Quillmarsh.Platform.Key.Left);
        Assert.Equal(1, tmi.Page);
        g.PressKey(Quillmarsh.Platform.Key.Escape);
        Assert.False(tmi.IsOpen);
        tmi.Open();
        // The popup was closed on page 1, so the next opening shows page 2.
        Assert.Equal(2, tmi.Page);
    }

    [Fact]
    public void An_achievement_take_button_clicks_once_reached_refuses_before_and_changes_nothing()
    {
        var g = Lobby(x =>
        {
            // Twelve cleared maps meet goal 2 exactly. Unlocking kind 3 on top of the three
            // starting kinds gives 4 of 9 for goal 3, a bar filled to 4/9.
            x.ClearMaps(12);
            x.B.DataManager.Save.UnitUnlocks[3] = true;
        });
        var panel = g.B.UIManager.AchievementPopupPanel;
        g.Click("AchievementButton");
        g.Run(0.3f);
        Assert.True(panel.IsOpen);
        Assert.Equal((1, 1), panel.Get_Progress(0));
        Assert.Equal((12, 12), panel.Get_Progress(2));
        Assert.Equal((4, 9), panel.Get_Progress(3));
        Assert.Equal((0, 50), panel.Get_Progress(6));
        Assert.Equal(1f, panel.Slots[2].Bar.Fill, 3);
        Assert.Equal(4f / 9f, panel.Slots[3].Bar.Fill, 3);
        Assert.Equal("4 / 9", panel.Slots[3].Progress.Text);
        Assert.True(panel.IsComplete(1));
        Assert.False(panel.IsComplete(5));

        // The whole save as text, so a change to any stored value by the take buttons would show
        // in the comparison below.
        string before = g.B.DataManager.Save.ToStringForFB().ToJson();
        int clicks = Plays(g, SFXType.UI_OnButton), refusals = Plays(g, SFXType.UI_Denied), saves = 0;
        // Counts saves through the log, from this point on, by the start of the message; rewording
        // that message would leave the count at 0 and the check empty.
        g.World.Log.Logged += e => { if (e.Message.StartsWith("Saved by ", StringComparison.Ordinal)) saves++; };
        g.Click("AchievementTake2");
        // Goal 5 is unreached and its button is disabled, yet the press still has to answer with
        // the refusal sound.
        g.Click("AchievementTake5");
        Assert.Equal(clicks + 1, Plays(g, SFXType.UI_OnButton));
        Assert.Equal(refusals + 1, Plays(g, SFXType.UI_Denied)); // goal 5 is not reached yet
        Assert.True(panel.Slots[2].TakeButton.Enabled);
        Assert.False(panel.Slots[5].TakeButton.Enabled);
        Assert.Equal(before, g.B.DataManager.Save.ToStringForFB().ToJson());
        Assert.Equal(0, saves);
        Assert.True(panel.IsOpen);
    }

    [Fact]
    public void The_mailbox_gift_waits_for_an_easy_clear_and_is_taken_once()
    {
        var g = Lobby();
        var lobby = g.B.UIManager.LobbyUI;
        var post = g.B.UIManager.PostPopupPanel;
        Assert.False(lobby.PostRedDot.ActiveSelf);
        g.Click("PostButton");
        g.Run(0.3f);
        Assert.Equal(PostPopupPanel.GiftState.Locked, post.Get_GiftState());
        Assert.False(post.GiftTakeButton.ActiveSelf);
        Assert.Equal(g.B.LanguageManager.Get_ByKey("Post_GiftLocked"), post.GiftBody.Text);
        g.Click("PostClose");

        // Route 0 is enough: the first map's lowest clear turns the gift from Locked to Ready. The
        // lobby is already open, so the dot needs the update call.
        g.ClearMaps(1, route: 0);
        lobby.Update_CurrencyInfo();
        Assert.True(lobby.PostRedDot.ActiveSelf);
        g.Click("PostButton");
        g.Run(0.3f);
        Assert.Equal(PostPopupPanel.GiftState.Ready, post.Get_GiftState());
        // Taking from the mailbox gives nothing by itself; it closes and hands over to the booster
        // popup, whose own button adds the three of each.
        g.Click("PostGiftTake");
        Assert.False(post.IsOpen);
        var gift = g.B.UIManager.BoosterGiveAwayPopupPanel;
        Assert.True(gift.IsOpen);
        g.Run(0.3f);
        g.Click("GiftTake");
        Assert.Equal(new[] { 3, 3, 3 }, g.B.DataManager.Save.Boosters);
        Assert.False(lobby.PostRedDot.ActiveSelf);

        post.Open();
        Assert.Equal(PostPopupPanel.GiftState.Taken, post.Get_GiftState());
        Assert.False(post.GiftTakeButton.ActiveSelf);
        int denied = Plays(g, SFXType.UI_Denied);
        // The button is hidden by now, so the handler is called directly to show that a second
        // take is refused and the boosters stay at 3.
        post.OnClick_GiftTake();
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        Assert.False(gift.IsOpen);
        Assert.Equal(new[] { 3, 3, 3 }, g.B.DataManager.Save.Boosters);
    }

    [Fact]
    public void The_mailbox_reads_the_record()
    {
        var g = Lobby(x =>
        {
            // Each of the two maps counts once for bronze, silver and gold. The survivor line
            // takes the highest of the four records, 31, not the last one, 5.
            x.ClearMaps(2);
            x.B.DataManager.Save.ClearedChallengeStage = 7;
            x.B.DataManager.Save.SurvivorRecords = new[] { 12, 31, 0, 5 };
            x.B.DataManager.Save.LogInCount = 1234;
        });
        var post = g.B.UIManager.PostPopupPanel;
        post.Open();
        Assert.Equal("Medals: 2 bronze, 2 silver, 2 gold\nChallenge stages cleared: 7\nBest survivor wave: 31", post.RecordsBody.Text);
        Assert.Contains("Sign-ins so far: 1,234", post.WelcomeBody.Text);
        Assert.Contains(g.B.DataManager.Save.FirstPlayedDate, post.WelcomeBody.Text);
    }

    [Fact]
    public void The_red_dots_follow_the_cheapest_unit_and_the_unspent_crowns()
    {
        var g = Lobby(x =>
        {
            x.B.DataManager.Save.Dia = 5000;
            Array.Fill(x.B.DataManager.Save.UnitUnlocks, true);
        });
        var lobby = g.B.UIManager.LobbyUI;
        Assert.False(lobby.UnitCardRedDot.ActiveSelf); // nothing left to buy, however rich
        Assert.False(lobby.ChallengeUpgradeRedDot.ActiveSelf);
        // Two cleared stages with nothing spent light the dot; setting the first upgrade to 2 uses
        // them up and puts it out.
        g.B.DataManager.Save.ClearedChallengeStage = 2;
        lobby.Update_RedDot();
        Assert.True(lobby.ChallengeUpgradeRedDot.ActiveSelf);
        g.B.DataManager.Save.ChallengeUpgrades[0] = 2;
        lobby.Update_RedDot();
        Assert.False(lobby.ChallengeUpgradeRedDot.ActiveSelf);
    }

    [Fact]
    public void The_booster_gift_waits_for_the_reward_popup_and_the_version_label_names_the_version()
    {
        var g = new TestGame();
        var lobby = g.B.UIManager.LobbyUI;
        // The reward and the gift are both asked for before the lobby opens, so they compete for
        // the same moment. The reward goes first and the gift stays reserved until it is
        // confirmed.
        lobby.Set_EarnedDiamondReward(30);
        lobby.Open_BoosterGiveAwayPopupPanel();
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        var gift = g.B.UIManager.BoosterGiveAwayPopupPanel;
        g.Run(1f);
        Assert.True(g.B.UIManager.EarnedItemAlarmPopup.IsOpen);
        Assert.False(gift.IsOpen);
        Assert.True(lobby.IsBoosterGiveAwayReserved);
        g.Click("EarnedConfirm");
        g.Run(0.15f);
        Assert.True(gift.IsOpen);
        Assert.False(lobby.IsBoosterGiveAwayReserved);

        Assert.Matches(@"^Ver\. \d+\.\d+\.\d+$", lobby.VersionLabel.Text);
    }
}
