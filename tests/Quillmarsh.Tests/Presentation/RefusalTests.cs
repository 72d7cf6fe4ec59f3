using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Presentation;

/// <summary>A press that cannot be paid for is seen without sound: the button looks disabled before, shakes
/// when pressed, and the missing currency flashes in the top bar.</summary>
public class RefusalTests
{
    public enum Place { UnitPick, Promote, Upgrade, Catalogue }

    /// <summary>Sets up a short purse in front of the button and returns the button, its price and the counter that must flash.</summary>
    private static (Image button, Label price, Label counter, Rgba counterColour) Short(TestGame g, Place place)
    {
        var ui = g.B.UIManager;
        switch (place)
        {
            case Place.UnitPick:
            {
                g.StartNormal(MapDifficulty.Easy, 0);
                g.Run(0.2f);
                g.B.DataManager.Purchase(CurrencyType.Gold, g.B.DataManager.Gold);
                g.Step();
                var bottom = g.B.UnitManager.BottomPanel!;
                return (bottom.RandomUnitPurchaseButton, bottom.RandomUnitCostText, ui.GameUI.GoldText, Palette.Gold);
            }
            case Place.Promote:
            {
                g.StartNormal(MapDifficulty.Easy, 0);
                g.Run(0.2f);
                var unit = g.B.TestManager.Dev_PlaceUnit()!;
                ui.UnitInfoPopupPanel.Open(unit);
                g.Run(0.5f);
                var popup = ui.UnitInfoPopupPanel;
                return (popup.PromotionButton, popup.Cost, ui.GameUI.DiceText, Palette.Dice);
            }
            case Place.Upgrade:
            {
                g.B.UIManager.Set_Screen(ScreenType.Lobby);
                g.B.DataManager.Save.Dia = 0;
                g.Click("UpgradesButton");
                g.Run(0.5f);
                var card = ui.UpgradesPanel.Cards[(int)UpgradeType.BasicGoldUp];
                return (card.PurchaseButton, card.DiaCostText, ui.UpgradesPanel.DiamondText, Palette.Diamond);
            }
            default:
            {
                g.B.UIManager.Set_Screen(ScreenType.Lobby);
                g.B.DataManager.Save.Dia = 0;
                g.Click("UnitCardsButton");
                g.Run(0.5f);
                g.Click("CatalogueTab_Berserker");
                g.Run(0.3f);
                var button = g.Find<Button>("UnitPurchase_Berserker");
                var counter = g.Find<Label>("CatalogueDiamondText");
                return (button, button.Label!, counter, Palette.Diamond);
            }
        }
    }

    [Theory]
    [InlineData(Place.UnitPick)]
    [InlineData(Place.Promote)]
    [InlineData(Place.Upgrade)]
    [InlineData(Place.Catalogue)]
    public void A_short_purse_greys_the_button_and_a_press_shakes_it_and_flashes_the_counter(Place place)
    {
        var g = new TestGame();
        var (button, price, counter, counterColour) = Short(g, place);
        var refusals = g.B.UIManager.Refusals;
        Assert.True(button.ActiveInHierarchy);
        Assert.False(button.Enabled);
        Assert.True(price.Color == Palette.Danger || price.Text.Contains("#E63946"), $"price {price.Text} in {price.Color}");

        int denied = g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied];
        float x = button.X;
        var (bx, by, bw, bh) = button.CanvasRect;
        var c = g.World.Canvases[0];
        c.ScreenWidth = g.World.ScreenWidth; c.ScreenHeight = g.World.ScreenHeight;
        g.World.Input.Press(c.CanvasToScreen(new System.Numerics.Vector2(bx + bw / 2f, by + bh / 2f)));
        g.Step();
        g.World.Input.Release(c.CanvasToScreen(new System.Numerics.Vector2(bx + bw / 2f, by + bh / 2f)));
        g.Step();
        Assert.Equal(denied + 1, g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied]);

        float widest = 0f;
        bool red = false;
        for (int i = 0; i < 20; i++)
        {
            widest = MathF.Max(widest, MathF.Abs(button.X - x));
            red |= Rgba.Lerp(counterColour, Palette.Danger, 0.5f).R <= counter.Color.R && counter.Color != counterColour;
            g.Step();
        }
        Assert.True(widest > 4f, $"the button moved {widest}");
        Assert.True(red, "the counter flashed");
        g.Run(1f);
        Assert.Equal(x, button.X);
        Assert.Equal(counterColour, counter.Color);
        Assert.Equal(0, refusals.ShakesRunning);
        Assert.Equal(0, refusals.FlashesRunning);
    }

    [Fact]
    public void A_button_that_can_pay_looks_enabled_and_a_paid_press_neither_shakes_nor_flashes()
    {
        var g = new TestGame();
        g.StartNormal(MapDifficulty.Easy, 0);
        g.Run(0.2f);
        var bottom = g.B.UnitManager.BottomPanel!;
        Assert.True(bottom.RandomUnitPurchaseButton.Enabled);
        Assert.DoesNotContain("#E63946", bottom.RandomUnitCostText.Text);
        g.Click(bottom.RandomUnitPurchaseButton.Name);
        Assert.Equal(0, g.B.UIManager.Refusals.ShakesRunning);
        Assert.Equal(0, g.B.UIManager.Refusals.FlashesRunning);
    }
}
