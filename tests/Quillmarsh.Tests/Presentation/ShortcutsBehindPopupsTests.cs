using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Presentation;

/// <summary>Keys never reach what a panel covers.</summary>
public class ShortcutsBehindPopupsTests
{

    [Fact]
    public void The_survivor_notice_keeps_the_battle_still_through_the_settings_keys()
    {
        var g = new TestGame();
        Array.Fill(g.B.DataManager.Save.UnitUnlocks, true);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.GameManager.Set_SurvivorMap(0);
        g.B.GameManager.SurvivorMapStart();
        Assert.True(g.RunUntil(() => g.B.UIManager.SurvivorModeInfoPanel.IsOpen, 4f));
        Assert.Equal(0f, g.World.Clock.TimeScale);
        foreach (var k in new[] { Platform.Key.P, Platform.Key.Escape, Platform.Key.P })
        {
            g.PressKey(k);
            Assert.False(g.B.UIManager.SettingsPopupPanel.IsOpen);
        }
        Assert.Equal(0f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void A_lost_battle_cannot_be_given_up_again_from_the_keyboard()
    {
        var g = new TestGame();
        g.StartNormal(MapDifficulty.Easy, 0);
        g.Run(1f);
        g.B.GameManager.GameOver();
        Assert.True(g.B.UIManager.GameOverPanel.IsOpen);
        g.PressKey(Platform.Key.Escape);
        g.PressKey(Platform.Key.P);
        Assert.False(g.B.UIManager.SettingsPopupPanel.IsOpen);
        Assert.True(g.B.UIManager.GameOverPanel.IsOpen);
    }
}
