/*
 * Drives the two purchase buttons of the bottom panel in a running battle, by click and by key,
 * and reads the outcome from the purchase counters, the dice and the sound counts. Each test
 * starts its own battle through Battle, which hands out enough gold for the few purchases made.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Board;

namespace Quillmarsh.Tests.Economy;

public class BottomPanelTests
{
    private static TestGame Battle()
    {
        var g = BoardFixtures.Normal();
        g.B.DataManager.Gold = 1000f;
        g.Step();
        return g;
    }

    /// <summary>
    /// The counts add up over the battle, so a test takes one before acting and compares the
    /// difference.
    /// </summary>
    private static int Plays(TestGame g, SFXType t) => g.B.SoundManager.PlayCounts[(int)t];


    [Fact]
    public void The_purchase_button_and_B_buy_a_card_and_the_price_text_follows()
    {
        var g = Battle();
        var panel = g.B.UnitManager.BottomPanel!;
        Assert.Contains("50", panel.RandomUnitCostText.Text);
        g.Click("RandomUnitPurchaseButton");
        g.PressKey(Quillmarsh.Platform.Key.B);
        Assert.Equal(2, g.B.UnitManager.UnitPurchaseCount);
        Assert.Contains("80", panel.RandomUnitCostText.Text);
    }

    [Fact]
    public void The_high_purchase_stays_locked_until_its_cover_is_paid_in_dice_and_locks_again_next_battle()
    {
        var g = Battle();
        var um = g.B.UnitManager;
        var high = um.BottomPanel!.HighRandomUnitPurchaseButton;
        // Taken before the key press, so the two refusals expected below are the H key on the
        // locked button and the click on the cover with 19 dice, one short of the price.
        int denied = Plays(g, SFXType.UI_Denied);
        g.PressKey(Quillmarsh.Platform.Key.H);
        Assert.Equal(0, um.HighUnitPurchaseCount);
        g.B.DataManager.Dice = 19;
        g.Click("HighRandomUnitPurchaseButton_LockCover");
        Assert.Equal(denied + 2, Plays(g, SFXType.UI_Denied));
        Assert.False(high.IsUnlocked);
        Assert.Equal(19, g.B.DataManager.Dice);

        // Unlocking takes 20 of the 25 dice; the button and the key then each buy once.
        g.B.DataManager.Dice = 25;
        g.Click("HighRandomUnitPurchaseButton_LockCover");
        Assert.True(high.IsUnlocked);
        Assert.Equal(5, g.B.DataManager.Dice);
        g.Click("HighRandomUnitPurchaseButton");
        g.PressKey(Quillmarsh.Platform.Key.H);
        Assert.Equal(2, um.HighUnitPurchaseCount);

        um.ResetData();
        Assert.False(high.IsUnlocked);
        Assert.True(high.LockCover.ActiveSelf);
    }
}
