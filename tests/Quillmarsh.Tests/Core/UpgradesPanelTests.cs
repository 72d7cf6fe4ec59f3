/*
 * Plays through buying an upgrade from the lobby and checks where the panel's close button sits.
 * The purchase test is one ordered run on a single TestGame: a refused purchase, a grant of
 * diamonds, a successful purchase, then a battle whose gold must reflect it. The layout test only
 * reads positions from a newly built panel.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Core;

public class UpgradesPanelTests
{
    [Fact]
    public void Upgrades_are_bought_from_the_start_screen_and_the_next_battle_uses_them()
    {
        var g = new TestGame();
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.Click("UpgradesButton");
        Assert.True(g.B.UIManager.UpgradesPanel.IsOpen);
        g.Run(0.3f);

        // The count is taken just before the click, so the check sees only the sound this refusal
        // adds.
        int denied = g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied];
        g.B.UIManager.UpgradesPanel.Cards[(int)UpgradeType.BasicGoldUp].PurchaseButton.Click();
        Assert.Equal(denied + 1, g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied]);
        Assert.Equal(0, g.B.UpgradeManager.Get_CurLevel(UpgradeType.BasicGoldUp));

        g.B.TestManager.Dev_AddDiamonds();
        Assert.Equal("1,000", g.B.UIManager.UpgradesPanel.DiamondText.Text);
        g.B.UIManager.UpgradesPanel.Cards[(int)UpgradeType.BasicGoldUp].PurchaseButton.Click();
        Assert.Equal(1, g.B.UpgradeManager.Get_CurLevel(UpgradeType.BasicGoldUp));
        // The first level costs 125, so 1,000 becomes 875 in the save and in the text.
        Assert.Equal(875, g.B.DataManager.Save.Dia);
        Assert.Equal("875", g.B.UIManager.UpgradesPanel.DiamondText.Text);

        g.Click("UpgradesClose");
        g.B.GameManager.GameStart();
        Assert.Equal(220f + 100f, g.B.DataManager.Gold); // the lobby's gold booster is on
    }
    [Fact]
    public void The_back_button_sits_below_the_last_upgrade_card_inside_the_panel()
    {
        var panel = new TestGame().B.UIManager.UpgradesPanel;
        // A card shrinks about its centre: with height 100 and scale 0.8 it ends at Y + 50 + 40,
        // not Y + 100.
        float bottom = panel.Cards.Max(c => c.Y + c.Height / 2f + c.Height * c.Scale / 2f);
        Assert.True(bottom <= panel.CloseButton.Y, $"the cards end at {bottom}, the button starts at {panel.CloseButton.Y}");
        Assert.True(panel.CloseButton.Y + panel.CloseButton.Height <= panel.Card.Height);
    }
}
