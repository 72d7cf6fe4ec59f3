/*
 * Checks the permanent upgrades from the tables to the lobby card. UpgradeManager looks up value,
 * text and price by the level stored in Save.UpgradeLv, and Purchase_Upgrade pays with Save.Dia,
 * raises the level, saves, plays a sound and raises UpgradePurchased. Tests set diamonds and
 * levels straight in the record, then call the manager or build an UpgradeCard and inspect its
 * widgets. Levels must be set before the card is created, because a direct write raises no event.
 * Prices and values are written out by hand and change with the tables.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;

namespace Quillmarsh.Tests.Progression;

public class UpgradeTests
{
    private static TestGame Game(int dia = 0)
    {
        var g = new TestGame();
        // Set directly and not through Add_Currency, and before the log is cleared, so preparation
        // leaves no trace in what the test checks.
        g.B.DataManager.Save.Dia = dia;
        g.World.Log.Clear();
        return g;
    }

    /// <summary>
    /// Writes the level with no range check, payment or save. The damaged-level test relies on this
    /// to store -3 and 99.
    /// </summary>
    private static void SetLevel(TestGame g, UpgradeType type, int level) => g.B.DataManager.Save.UpgradeLv[(int)type] = level;

    /// <summary>
    /// Counts how often a cue was requested in this game; a fresh game starts from zero, so totals
    /// can be compared directly.
    /// </summary>
    private static int Played(TestGame g, SFXType cue) => g.B.SoundManager.PlayCounts[(int)cue];

    [Fact]
    public void A_fresh_record_reads_the_level_0_values()
    {
        var g = Game();
        var u = g.B.UpgradeManager;
        // Gold is battle currency that this reset sets to its starting amount, here 200 with
        // BasicGoldUp at level 0.
        g.B.DataManager.ResetCurrency();
        Assert.Equal(200f, g.B.DataManager.Gold);
        // Compared as a whole number, as the value is a float; OnFire below uses a tolerance for
        // the same reason.
        Assert.Equal(80, (int)u.Get_CurValue(UpgradeType.LifeUp));
        Assert.Equal(0f, u.Get_CurValue(UpgradeType.KillGoldUp));
        Assert.Equal(2.0f, u.Get_CurValue(UpgradeType.OnFire), 0.0001f);
        Assert.Equal(0, u.Get_CurLevel(UpgradeType.UnitRankUpChance));
        Assert.Equal(50, u.Get_LowestCost());
    }

    /// <summary>
    /// The format depends on the type: BaseDamage shows a bare 0 but +4, KillGoldUp keeps its sign
    /// even at +0%, and LifeUp shows the full amount, 80 + 8 per level, so level 1 reads 88 and the
    /// next 96.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.BaseDamage, 0, "0", "+1")]
    [InlineData(UpgradeType.BaseDamage, 4, "+4", "+5")]
    [InlineData(UpgradeType.RangeUp, 2, "+2", "+3")]
    [InlineData(UpgradeType.KillGoldUp, 0, "+0%", "+10%")]
    [InlineData(UpgradeType.KillGoldUp, 2, "+20%", "+30%")]
    [InlineData(UpgradeType.OnFire, 0, "200%", "220%")]
    [InlineData(UpgradeType.LifeUp, 1, "88", "96")]
    [InlineData(UpgradeType.BasicGoldUp, 1, "+20", "+40")]
    public void Value_texts_show_the_current_and_the_next_level(UpgradeType type, int level, string now, string next)
    {
        var g = Game();
        SetLevel(g, type, level);
        Assert.Equal(now, g.B.UpgradeManager.Get_ValueToString(type, false));
        Assert.Equal(next, g.B.UpgradeManager.Get_ValueToString(type, true));
    }

    [Fact]
    public void The_rank_up_text_lists_every_grade_chance_of_its_column()
    {
        var g = Game();
        // The spaces are part of the expected text: they line up the chances behind grade names of
        // different length. The level 0 column adds up to 100%.
        Assert.Equal(
            "D         45.43%\nC         31%\nB         13%\nA         4.7%\nS         3%\n" +
            "SS      1.5%\nSSS   0.86%\nR         0.4%\nRR      0.1%\nRRR   0.01%",
            g.B.UpgradeManager.Get_ValueToString(UpgradeType.UnitRankUpChance, false));
        Assert.StartsWith("D         42.05%\nC         29.56%\n", g.B.UpgradeManager.Get_ValueToString(UpgradeType.UnitRankUpChance, true));
        // Level 9 is the last of ten columns, counted from 0.
        SetLevel(g, UpgradeType.UnitRankUpChance, 9);
        Assert.EndsWith("RR      0.73%\nRRR   0.28%", g.B.UpgradeManager.Get_ValueToString(UpgradeType.UnitRankUpChance, false));
    }

    /// <summary>
    /// The price belongs to the step up from the current level, so 7200 at level 8 buys level 9.
    /// Zero stands for the maximum and not for a free level, as the IsMaxLevel check ties together.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.UnitRankUpChance, 0, 100)]
    [InlineData(UpgradeType.UnitRankUpChance, 8, 7200)]
    [InlineData(UpgradeType.UnitRankUpChance, 9, 0)]
    [InlineData(UpgradeType.KillGoldUp, 2, 700)]
    [InlineData(UpgradeType.BaseDamage, 5, 0)]
    [InlineData(UpgradeType.LifeUp, 4, 4000)]
    public void The_cost_is_the_next_level_price_and_0_at_the_maximum(UpgradeType type, int level, int cost)
    {
        var g = Game();
        SetLevel(g, type, level);
        Assert.Equal(cost, g.B.UpgradeManager.Get_UpgradeCost(type));
        Assert.Equal(cost == 0, g.B.UpgradeManager.IsMaxLevel(type));
    }

    [Theory]
    [InlineData(UpgradeType.UnitRankUpChance, 9, 20100)]
    [InlineData(UpgradeType.BaseDamage, 5, 1550)]
    [InlineData(UpgradeType.RangeUp, 5, 2170)]
    [InlineData(UpgradeType.OnFire, 5, 6200)]
    [InlineData(UpgradeType.KillGoldUp, 5, 5425)]
    [InlineData(UpgradeType.LifeUp, 5, 7750)]
    [InlineData(UpgradeType.BasicGoldUp, 5, 3875)]
    public void Buying_to_the_maximum_costs_the_table_total_and_then_stops(UpgradeType type, int max, int total)
    {
        // More than the dearest total, 20,100, so the purchases stop because of the maximum and
        // not for lack of diamonds.
        var g = Game(dia: 50_000);
        var u = g.B.UpgradeManager;
        // The loop below depends on Purchase_Upgrade returning false at the maximum; if it kept
        // returning true, the test would never end.
        int bought = 0;
        while (u.Purchase_Upgrade(type)) bought++;

        Assert.Equal(max, bought);
        Assert.Equal(max, u.Get_CurLevel(type));
        Assert.Equal(50_000 - total, g.B.DataManager.Save.Dia);
        Assert.Equal(max, Played(g, SFXType.UI_Purchase));
        Assert.Equal(1, Played(g, SFXType.UI_Denied)); // the try past the maximum
        // Every bought level is saved under its own type name, and the refused attempt adds no
        // entry.
        Assert.Equal(max, g.World.Log.Entries().Count(e => e.Message == $"Saved by DataManager.Add_UpgradeLevel({type})"));
    }

    [Fact]
    public void A_short_purse_is_refused_with_the_refusal_sound_and_no_change()
    {
        // One diamond below the cheapest price of 50.
        var g = Game(dia: 49);
        int purchased = 0;
        g.B.UpgradeManager.UpgradePurchased += _ => purchased++;

        Assert.False(g.B.UpgradeManager.Purchase_Upgrade(UpgradeType.BaseDamage));

        Assert.Equal(49, g.B.DataManager.Save.Dia);
        Assert.Equal(0, g.B.UpgradeManager.Get_CurLevel(UpgradeType.BaseDamage));
        Assert.Equal(1, Played(g, SFXType.UI_Denied));
        Assert.Equal(0, Played(g, SFXType.UI_Purchase));
        Assert.Equal(0, purchased);
        // A refusal must leave the record alone and must not trigger a save either.
        Assert.False(g.World.Log.Contains("Saved by"));
    }

    [Fact]
    public void A_purchase_takes_the_price_raises_the_level_and_tells_the_lobby()
    {
        var g = Game(dia: 150);
        var seen = new List<UpgradeType>();
        g.B.UpgradeManager.UpgradePurchased += seen.Add;

        Assert.True(g.B.UpgradeManager.Purchase_Upgrade(UpgradeType.UnitRankUpChance));

        // The first rank-up level costs 100 out of 150.
        Assert.Equal(50, g.B.DataManager.Save.Dia);
        Assert.Equal(1, g.B.UpgradeManager.Get_CurLevel(UpgradeType.UnitRankUpChance));
        Assert.StartsWith("D         42.05%", g.B.UpgradeManager.Get_ValueToString(UpgradeType.UnitRankUpChance, false));
        Assert.Equal(new[] { UpgradeType.UnitRankUpChance }, seen);
        // A purchase logs two saves, one for the payment and one for the level.
        Assert.True(g.World.Log.Contains("Saved by Purchase()"));
        Assert.True(g.World.Log.Contains("Saved by DataManager.Add_UpgradeLevel(UnitRankUpChance)"));
    }

    /// <summary>
    /// Having exactly the price is enough: BaseDamage costs 50 at level 0.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void The_upgrade_red_dot_shows_once_the_cheapest_level_is_affordable(int dia, bool shown)
    {
        Assert.Equal(shown, Game(dia).B.UpgradeManager.HasAffordableUpgrade());
    }

    [Fact]
    public void With_everything_at_the_maximum_nothing_is_cheapest()
    {
        // With nothing left to buy the lowest cost is int.MaxValue, so the largest purse below it
        // still counts as too small.
        var g = Game(dia: int.MaxValue - 1);
        foreach (var type in Enum.GetValues<UpgradeType>()) SetLevel(g, type, g.B.UpgradeManager.Get_MaxLv(type));
        Assert.Equal(int.MaxValue, g.B.UpgradeManager.Get_LowestCost());
        Assert.False(g.B.UpgradeManager.HasAffordableUpgrade());
    }

    /// <summary>
    /// Levels are limited when read: -3 acts as 0, with price 250 and value 80, and 99 acts as 5,
    /// with price 0 and value 80 + 8 × 5 = 120.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, 250)]
    [InlineData(99, 5, 0)]
    public void A_damaged_stored_level_reads_inside_the_table(int stored, int level, int cost)
    {
        var g = Game(dia: 10_000);
        SetLevel(g, UpgradeType.LifeUp, stored);
        var u = g.B.UpgradeManager;
        Assert.Equal(level, u.Get_CurLevel(UpgradeType.LifeUp));
        Assert.Equal(cost, u.Get_UpgradeCost(UpgradeType.LifeUp));
        Assert.Equal(80 + 8 * level, (int)u.Get_CurValue(UpgradeType.LifeUp));
        // Asking for the next value at the maximum must still return text and not run past the
        // table.
        Assert.NotEmpty(u.Get_ValueToString(UpgradeType.LifeUp, true));
        // Reading does not repair the record; the stored number stays as it was.
        Assert.Equal(stored, g.B.DataManager.Save.UpgradeLv[(int)UpgradeType.LifeUp]);
    }

    private static UpgradeCard Card(TestGame g, UpgradeType type)
    {
        // The lobby has to be the current screen, because ActiveInHierarchy is true only when the
        // parents are active too.
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        var card = new UpgradeCard(g.B, g.B.UIManager.LobbyCanvas, type, 60, 400);
        // Hiding first makes Show a real change of state, so the card is drawn from the level
        // already in the record.
        card.Hide();
        card.Show();
        return card;
    }

    [Fact]
    public void A_card_at_the_maximum_shows_its_value_and_the_badge_but_no_button()
    {
        var g = Game(dia: 5000);
        SetLevel(g, UpgradeType.BaseDamage, 5);
        var card = Card(g, UpgradeType.BaseDamage);

        Assert.True(card.OnMaxText.ActiveInHierarchy);
        Assert.Equal("+5", card.OnMaxText.Text);
        Assert.True(card.MaxTag.ActiveInHierarchy);
        Assert.False(card.PurchaseButton.ActiveInHierarchy);
        Assert.False(card.Arrow.ActiveInHierarchy);
        Assert.False(card.CurValue.ActiveInHierarchy);
        Assert.False(card.NextValue.ActiveInHierarchy);
        // At the maximum every level icon is lit, with none left dimmed.
        Assert.All(card.LvIcons, i => Assert.Equal(Palette.Gold, i.Color));
    }

    [Fact]
    public void A_card_below_the_maximum_shows_both_values_the_price_and_its_level()
    {
        var g = Game(dia: 500);
        SetLevel(g, UpgradeType.LifeUp, 2);
        var card = Card(g, UpgradeType.LifeUp);

        Assert.False(card.OnMaxText.ActiveInHierarchy);
        Assert.False(card.MaxTag.ActiveInHierarchy);
        Assert.True(card.PurchaseButton.ActiveInHierarchy);
        Assert.True(card.Arrow.ActiveInHierarchy);
        Assert.Equal("96", card.CurValue.Text);
        Assert.Equal("104", card.NextValue.Text);
        Assert.Equal("1,000", card.DiaCostText.Text);
        Assert.Equal(Palette.Danger, card.DiaCostText.Color); // 500 cannot pay 1,000
        Assert.Equal(5, card.LvIcons.Length);
        // An icon for a level not yet bought has half the brightness in red, green and blue but
        // keeps its opacity. Level 2 of 5 gives two lit icons, then three dim ones.
        var dim = new Rgba(Palette.Gold.R * 0.5f, Palette.Gold.G * 0.5f, Palette.Gold.B * 0.5f, Palette.Gold.A);
        Assert.Equal(new[] { Palette.Gold, Palette.Gold, dim, dim, dim }, card.LvIcons.Select(i => i.Color));
        // The icon count follows the type's maximum level, which is 9 here instead of 5.
        Assert.Equal(9, Card(g, UpgradeType.UnitRankUpChance).LvIcons.Length);
    }

    [Fact]
    public void Clicking_the_buy_button_buys_a_level_and_refreshes_the_card()
    {
        var g = Game(dia: 1000);
        SetLevel(g, UpgradeType.KillGoldUp, 2);
        var card = Card(g, UpgradeType.KillGoldUp);
        Assert.Equal("+20%", card.CurValue.Text);
        Assert.Equal("700", card.DiaCostText.Text);

        // Clicks by widget name through the game's input, so the button must be visible and wired
        // to the purchase.
        g.Click(card.PurchaseButton.Name);

        Assert.Equal(300, g.B.DataManager.Save.Dia);
        Assert.Equal("+30%", card.CurValue.Text);
        Assert.Equal("+40%", card.NextValue.Text);
        // After paying 700 of 1000, the card already shows the price of level 4, which the
        // remaining 300 cannot cover.
        Assert.Equal("1,400", card.DiaCostText.Text);
        Assert.Equal(Palette.Danger, card.DiaCostText.Color);
        Assert.Equal(1, Played(g, SFXType.UI_Purchase));

        // The button stays clickable without enough diamonds: the click reaches the manager, which
        // refuses it with a sound and leaves diamonds and level unchanged.
        g.Click(card.PurchaseButton.Name); // 300 cannot pay 1,400
        Assert.Equal(300, g.B.DataManager.Save.Dia);
        Assert.Equal(3, g.B.UpgradeManager.Get_CurLevel(UpgradeType.KillGoldUp));
        Assert.Equal(1, Played(g, SFXType.UI_Denied));

        // Brings the purse to 2300, above 1,400. The price colour follows with no click or
        // reopening, so the card has to listen for currency changes.
        g.B.DataManager.Add_Currency(CurrencyType.Diamond, 2000, isShow: false);
        Assert.Equal(Palette.Text, card.DiaCostText.Color); // affordable now
    }

    [Fact]
    public void The_last_level_turns_the_card_to_its_maximum_state()
    {
        // Exactly the price of the last step, so the purse ends at 0.
        var g = Game(dia: 800);
        SetLevel(g, UpgradeType.BaseDamage, 4);
        var card = Card(g, UpgradeType.BaseDamage);
        // Calls the handler directly, without a simulated click; the card must switch layout
        // within this call.
        card.OnClick_PurchaseButton();
        Assert.Equal(0, g.B.DataManager.Save.Dia);
        Assert.True(card.OnMaxText.ActiveInHierarchy);
        Assert.Equal("+5", card.OnMaxText.Text);
        Assert.False(card.PurchaseButton.ActiveInHierarchy);
    }
}
