/*
 * Pins down how the data manager adds, spends, rounds and saves each currency, and what it writes
 * to the preferences on a first start. Game sets the balances directly and then empties the log,
 * so the log lines a test counts come from its own calls. Saving is observed through those lines:
 * diamonds, stones and crowns leave a "Saved by" entry, gold and dice do not. Rounding differs by
 * currency and by direction, so the amounts are chosen to lie where the rules part.
 */
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Tests.Progression;

public class CurrencyTests
{
    private static TestGame Game(int dia = 0, int stones = 0, float gold = 0, int dice = 0)
    {
        var g = new TestGame();
        var dm = g.B.DataManager;
        dm.Save.Dia = dia;
        dm.Save.EnchantStone = stones;
        dm.Gold = gold;
        dm.Dice = dice;
        g.World.Log.Clear();
        return g;
    }

    /// <summary>
    /// Matches the whole message, so a save made by another method is not counted.
    /// </summary>
    private static int Saves(TestGame g, string caller) => g.World.Log.Entries().Count(e => e.Message == "Saved by " + caller);

    /// <summary>
    /// Halves go to the even neighbour: 12.5 becomes 12 and leaves 88, and 0.5 becomes 0, a
    /// purchase that costs nothing yet still succeeds and saves. The last row spends the purse to
    /// exactly 0.
    /// </summary>
    [Theory]
    [InlineData(100, 10.5f, 90)] // 10.5 rounds to 10
    [InlineData(100, 11.5f, 88)] // 11.5 rounds to 12
    [InlineData(100, 12.5f, 88)]
    [InlineData(100, 0.5f, 100)]
    [InlineData(12, 12.4f, 0)]
    public void Diamond_prices_round_half_to_even(int dia, float price, int left)
    {
        var g = Game(dia: dia);
        Assert.True(g.B.DataManager.Purchase(CurrencyType.Diamond, price));
        Assert.Equal(left, g.B.DataManager.Save.Dia);
        Assert.Equal(1, Saves(g, "Purchase()"));
    }

    /// <summary>
    /// Ten of everything in hand. Gold is compared unrounded, so a hundredth too much is refused.
    /// Dice at 10.4 would round to an affordable 10, but the check comes before the rounding.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Diamond, 10.6f)] // rounds to 11 with 10 in hand
    [InlineData(CurrencyType.EnchantStone, 11f)]
    [InlineData(CurrencyType.Gold, 10.01f)]
    [InlineData(CurrencyType.Dice, 10.4f)] // dice compare the raw amount
    public void A_short_purse_is_refused_and_changes_nothing(CurrencyType type, float price)
    {
        var g = Game(dia: 10, stones: 10, gold: 10, dice: 10);
        var changed = new List<CurrencyType>();
        g.B.DataManager.CurrencyChanged += changed.Add;

        Assert.False(g.B.DataManager.Purchase(type, price));

        var dm = g.B.DataManager;
        Assert.Equal((10, 10, 10f, 10), (dm.Save.Dia, dm.Save.EnchantStone, dm.Gold, dm.Dice));
        Assert.Empty(changed);
        Assert.False(g.World.Log.Contains("Saved by"));
    }

    [Fact]
    public void Battle_currencies_spend_without_saving_gold_unrounded_and_dice_rounded()
    {
        var g = Game(gold: 200, dice: 5, stones: 30);
        var dm = g.B.DataManager;
        Assert.True(dm.Purchase(CurrencyType.Gold, 10.5f));
        Assert.Equal(189.5f, dm.Gold);
        // 2.5 rounds to the even 2, so three of the five dice remain.
        Assert.True(dm.Purchase(CurrencyType.Dice, 2.5f));
        Assert.Equal(3, dm.Dice);
        Assert.False(g.World.Log.Contains("Saved by"));

        // 29.5 rounds up to the even 30, exactly what is there. Its save is the only one in the
        // log, as the two battle purchases wrote none.
        Assert.True(dm.Purchase(CurrencyType.EnchantStone, 29.5f)); // 30
        Assert.Equal(0, dm.Save.EnchantStone);
        Assert.Equal(1, Saves(g, "Purchase()"));
    }

    [Fact]
    public void Crowns_cannot_be_spent_or_a_negative_price_charged()
    {
        var g = Game(dia: 100);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => g.B.DataManager.Purchase(CurrencyType.Crown, 1));
        Assert.Equal("currencyType", e.ParamName);
        // A negative price would otherwise pay the buyer; the balance is still 100 after all three
        // calls.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.B.DataManager.Purchase(CurrencyType.Diamond, -50));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.B.DataManager.Add_Currency((CurrencyType)9, 1, false));
        Assert.Equal(100, g.B.DataManager.Save.Dia);
    }

    /// <summary>
    /// The loss is cut off at what is there, 300 - 1000 giving 0, unlike gold and dice, which may
    /// go below zero.
    /// </summary>
    [Fact]
    public void Taking_1000_diamonds_from_300_leaves_0_and_saves()
    {
        var g = Game(dia: 300);
        g.B.DataManager.Add_Currency(CurrencyType.Diamond, -1000, isShow: false);
        Assert.Equal(0, g.B.DataManager.Save.Dia);
        Assert.Equal(1, Saves(g, "Add_Currency()"));
    }

    [Fact]
    public void Diamonds_near_the_top_stop_there_instead_of_wrapping_to_nothing()
    {
        var g = Game(dia: int.MaxValue - 5);
        g.B.DataManager.Add_Currency(CurrencyType.Diamond, 100, isShow: true);
        Assert.Equal(int.MaxValue, g.B.DataManager.Save.Dia);
        // 3e12 is far beyond the range of an int, so the amount itself must not wrap when it is
        // converted.
        g.B.DataManager.Add_Currency(CurrencyType.Diamond, 3e12f, isShow: true);
        Assert.Equal(int.MaxValue, g.B.DataManager.Save.Dia);
        // The same size as a price has to be refused, not turned into a small or negative number
        // that could be paid.
        Assert.False(g.B.DataManager.Purchase(CurrencyType.Diamond, 3e12f));
        Assert.Equal(int.MaxValue, g.B.DataManager.Save.Dia);
    }

    [Fact]
    public void Negative_gold_and_dice_are_logged_and_kept()
    {
        var g = Game(gold: 5, dice: 1);
        var dm = g.B.DataManager;
        dm.Add_Currency(CurrencyType.Gold, -7.5f, isShow: false);
        Assert.Equal(-2.5f, dm.Gold);
        dm.Add_Currency(CurrencyType.Dice, -3, isShow: false);
        Assert.Equal(-2, dm.Dice);
        // One error line for each currency that fell below zero: gold at 5 - 7.5 = -2.5 and dice
        // at 1 - 3 = -2.
        Assert.Equal(2, g.World.Log.Entries().Count(e => e.Level == LogLevel.Error && e.Message == "?!?!?!?!?!?!?"));
        Assert.False(g.World.Log.Contains("Saved by"));
    }

    /// <summary>
    /// Rounding down and cutting off differ below zero: -2.5 is shown as -3, not -2. The balance
    /// itself takes the full amount, so 10 and 2.7 make 12.7.
    /// </summary>
    [Theory]
    [InlineData(2.7f, 2)]
    [InlineData(-2.5f, -3)]
    [InlineData(100f, 100)]
    public void Gold_gains_reach_the_hud_rounded_down_with_the_show_flag(float amount, int shown)
    {
        var g = Game(gold: 10);
        var seen = new List<(int, bool)>();
        g.B.DataManager.GoldInfoUpdated += (n, show) => seen.Add((n, show));
        g.B.DataManager.Add_Currency(CurrencyType.Gold, amount, isShow: true);
        Assert.Equal(new[] { (shown, true) }, seen);
        Assert.Equal(10f + amount, g.B.DataManager.Gold);
    }

    [Fact]
    public void Stones_and_crowns_save_and_tell_their_listeners()
    {
        var g = Game(stones: 3);
        var dm = g.B.DataManager;
        var added = new List<int>();
        var changed = new List<CurrencyType>();
        dm.EnchantStoneAdded += added.Add;
        dm.CurrencyChanged += changed.Add;

        dm.Add_Currency(CurrencyType.EnchantStone, 8.5f, isShow: false);
        dm.Add_Currency(CurrencyType.Crown, 1, isShow: false);

        // 8.5 rounds to the even 8, so 3 + 8 = 11, and the listener hears the rounded 8.
        Assert.Equal(11, dm.Save.EnchantStone);
        Assert.Equal(new[] { 8 }, added);
        Assert.Equal(new[] { CurrencyType.EnchantStone, CurrencyType.Crown }, changed);
        Assert.Equal(2, Saves(g, "Add_Currency()"));
    }

    /// <summary>
    /// Each upgrade level adds 20 gold: 200 + 3 x 20 = 260. The 999 gold and 40 dice stand for what
    /// an earlier battle left, and none of it may survive.
    /// </summary>
    [Theory]
    [InlineData(0, 200f)]
    [InlineData(3, 260f)]
    [InlineData(5, 300f)]
    public void Every_battle_starts_with_200_gold_plus_the_upgrade_and_no_dice(int goldLevel, float gold)
    {
        var g = Game(gold: 999, dice: 40);
        g.B.DataManager.Save.UpgradeLv[(int)UpgradeType.BasicGoldUp] = goldLevel;
        g.B.DataManager.ResetCurrency();
        Assert.Equal(gold, g.B.DataManager.Gold);
        Assert.Equal(0, g.B.DataManager.Dice);
    }

    [Fact]
    public void A_normal_battle_start_resets_the_currencies_through_the_flow()
    {
        var g = Game(gold: 999, dice: 40);
        // The same reset as above, but reached by starting a battle instead of calling
        // ResetCurrency directly.
        g.StartNormal(MapDifficulty.Easy, 0);
        Assert.Equal(200f, g.B.DataManager.Gold, 0.001f);
        Assert.Equal(0, g.B.DataManager.Dice);
    }

    [Fact]
    public void An_upgrade_level_saves_with_its_name()
    {
        var g = Game();
        g.B.DataManager.Add_UpgradeLevel(UpgradeType.LifeUp);
        Assert.Equal(1, g.B.DataManager.Save.UpgradeLv[(int)UpgradeType.LifeUp]);
        Assert.Equal(1, Saves(g, "DataManager.Add_UpgradeLevel(LifeUp)"));
    }

    /// <summary>
    /// The -1 passed as fallback tells a missing entry from a stored 0. The effect volume set
    /// beforehand must stay at 0.2 instead of returning to its default.
    /// </summary>
    [Fact]
    public void First_start_writes_the_device_defaults_and_keeps_stored_settings()
    {
        var g = new TestGame(presetPreferences: p => p.SetFloat("SFX_Volume", 0.2f));
        var p = g.World.Preferences;
        Assert.Equal(1.0f, p.GetFloat("BGM_Volume", -1));
        Assert.Equal(0.2f, p.GetFloat("SFX_Volume", -1));
        Assert.Equal(1, p.GetInt("Settings_DamageShow", -1));
        Assert.Equal(0, p.GetInt("Settings_ChallengeAutoAccept", -1));
        Assert.Equal(1, p.GetInt("Settings_TimeFreeze", -1));
        Assert.Equal(0, p.GetInt("Settings_CameraType", -1));
        Assert.True(p.HasKey("Settings_Language"));
    }

    [Theory]
    [InlineData("ko-KR", 1)]
    [InlineData("ko", 1)]
    [InlineData("en-GB", 0)]
    [InlineData("ja-JP", 0)]
    public void The_text_language_defaults_to_the_system_language(string culture, int language)
    {
        var before = CultureInfo.CurrentUICulture;
        try
        {
            // Has to be set before the game is built, because the default language is chosen
            // during that first start.
            CultureInfo.CurrentUICulture = new CultureInfo(culture);
            var g = new TestGame();
            Assert.Equal(language, g.World.Preferences.GetInt("Settings_Language", -1));
            Assert.Equal(language, g.B.LanguageManager.CurrentLanguageTypeIndex);
        }
        finally
        {
            // Restored even when an assertion fails, so the culture does not leak into other
            // tests.
            CultureInfo.CurrentUICulture = before;
        }
    }
}
