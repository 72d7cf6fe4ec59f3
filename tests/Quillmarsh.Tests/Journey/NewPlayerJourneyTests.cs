using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Journey;

/// <summary>A new player's first session, start to finish, by mouse through the widget tree, then a restart.</summary>
public class NewPlayerJourneyTests
{
    [Fact]
    public void A_new_player_clears_Easy_zero_by_mouse_is_paid_in_the_lobby_and_finds_it_all_after_a_restart()
    {
        var prefs = new MemoryPreferences();
        var options = new GameOptions();
        var g = new TestGame(seed: 7, prefs: prefs, options: options);
        g.SignInAsGuest();
        var lobby = g.B.UIManager.LobbyUI;
        var nextMap = g.Find<MapSelectButton>("Map_E2");
        Assert.True(nextMap.LockCover.ActiveSelf);
        int diamondsBefore = g.B.DataManager.Save.Dia;

        // a fresh record has only the first map open, and starting it is one press
        g.Click("StartButton");
        Assert.True(g.RunUntil(() => g.B.UIManager.CurrentScreen == ScreenType.Game, 10f));
        Assert.Equal((MapDifficulty.Easy, 0), (g.B.GameManager.CurMapDifficulty, g.B.GameManager.CurMapIndex));
        g.Click("GameSpeedButton");
        g.Click("GameSpeedButton");

        var player = new MousePlayer(g);
        var clear = g.B.UIManager.GameClearPanel;
        for (int i = 0; i < 20000 && !clear.IsOpen && !g.B.GameManager.IsGameOver; i++)
        {
            player.Act();
            g.Step(30);
        }
        Assert.True(clear.IsOpen, $"no clear: wave {g.B.GameManager.CurWave}, game over {g.B.GameManager.IsGameOver}");
        Assert.True(player.CardsPlaced > 0);

        // take the doubled reward, turn the next route down, and the curtain brings the lobby back
        g.Click("ClearTake");
        Assert.True(g.RunUntil(() => g.B.UIManager.RoutePopupPanel.IsOpen, 5f));
        g.Run(2.2f); // the offer's buttons wake after two seconds
        g.Click("RouteNo");
        Assert.True(g.RunUntil(() => g.B.UIManager.CurrentScreen == ScreenType.Lobby, 10f));
        Assert.Equal(0, g.B.DataManager.Save.MapClearData[0]); // route A's medal
        Assert.Equal(diamondsBefore + 90, g.B.DataManager.Save.Dia);

        // the lobby shows what was earned once, and the next map opens with its unlock
        var alarm = g.B.UIManager.EarnedItemAlarmPopup;
        Assert.True(g.RunUntil(() => alarm.IsOpen, 5f));
        g.Run(0.5f); // a popup takes presses once it has scaled in
        g.Click("EarnedConfirm");
        Assert.True(g.RunUntil(() => !lobby.MapSelectPanel.IsAnyMapUnlockRunning(), 10f));
        Assert.False(nextMap.LockCover.ActiveSelf);

        // the first clear also brings the welcome gift of boosters
        var gift = g.B.UIManager.BoosterGiveAwayPopupPanel;
        Assert.True(g.RunUntil(() => gift.IsOpen, 5f));
        g.Run(0.5f);
        g.Click("GiftTake");
        Assert.True(g.B.DataManager.Save.HasTakenBoosterGiveAway);
        g.Click("Map_E2");
        Assert.Equal(1, g.B.GameManager.CurMapIndex);

        // quitting at once: the way out waits for a write in flight and writes whatever is still waiting, so a
        // restart on the same settings and store finds the medal, the diamonds and the open map
        Assert.True(g.B.FBManager.OnApplicationQuit(TimeSpan.FromSeconds(30)));
        var again = new TestGame(seed: 8, prefs: prefs, options: new GameOptions { CloudDatabasePath = options.CloudDatabasePath });
        again.SignInAsGuest();
        Assert.Equal(0, again.B.DataManager.Save.MapClearData[0]);
        Assert.Equal(diamondsBefore + 90, again.B.DataManager.Save.Dia);
        again.Run(1f);
        Assert.False(again.Find<MapSelectButton>("Map_E2").LockCover.ActiveSelf);
        Assert.True(again.Find<MapSelectButton>("Map_E3").LockCover.ActiveSelf);
        Assert.True(again.B.DataManager.Save.HasTakenBoosterGiveAway);
    }
    [Fact]
    public void In_Korean_a_new_player_plays_Easy_zero_by_mouse_through_all_three_routes()
    {
        var g = new TestGame(seed: 7, presetPreferences: p => p.SetInt("Settings_Language", 1));
        g.SignInAsGuest();
        Assert.Contains("시작", g.Find<Button>("StartButton").Label!.Text);
        int diamondsBefore = g.B.DataManager.Save.Dia;
        // this player plays without the boosters (the other journey keeps them): three presses switch them off
        for (int i = 0; i < 3; i++) g.Click("BoosterButton" + i);
        Assert.Equal(new[] { false, false, false }, g.B.UIManager.LobbyUI.IsBoosterSelected);
        g.Click("StartButton");
        Assert.True(g.RunUntil(() => g.B.UIManager.CurrentScreen == ScreenType.Game, 10f));
        Assert.Equal((200f, 0), (g.B.DataManager.Gold, g.B.DataManager.Dice));
        g.Click("GameSpeedButton");
        g.Click("GameSpeedButton");

        var ui = g.B.UIManager;
        var player = new MousePlayer(g);
        var clearedAt = new List<(GameRoute Route, int Wave)>();
        for (int i = 0; i < 40000 && ui.CurrentScreen == ScreenType.Game && !g.B.GameManager.IsGameOver; i++)
        {
            if (ui.GameClearPanel.IsOpen)
            {
                clearedAt.Add((g.B.GameManager.CurGameRoute, g.B.GameManager.CurWave));
                g.Run(0.5f);
                g.Click("ClearTake");
                continue;
            }
            if (ui.RoutePopupPanel.IsOpen)
            {
                g.Run(2.2f);
                g.Click("RouteAccept");
                continue;
            }
            player.Act();
            g.Step(30);
        }
        Assert.False(g.B.GameManager.IsGameOver, $"lost at wave {g.B.GameManager.CurWave} of route {g.B.GameManager.CurGameRoute}");
        Assert.Equal(new[] { (GameRoute.A, 10), (GameRoute.B, 20), (GameRoute.C, 30) }, clearedAt);
        Assert.True(g.RunUntil(() => ui.CurrentScreen == ScreenType.Lobby, 10f));
        Assert.Equal(2, g.B.DataManager.Save.MapClearData[0]); // the gold medal
        // each route's first clear pays its base and half again, and the panel's button doubles it
        Assert.Equal(diamondsBefore + 2 * (45 + 90 + 180), g.B.DataManager.Save.Dia);
    }
}
