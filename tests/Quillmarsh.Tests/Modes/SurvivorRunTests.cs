/*
 * Starts survivor battles from the lobby and checks their rewards, the sacrifices made during them
 * and the panel that explains the mode. SurvivorBattle does the setup; tests then set the wave or
 * call the managers directly, so no waves have to be played. A run that ends past wave 20 opens
 * the reward panel and can raise the map's record, while any other opens the plain game over.
 * Sacrifice effects live in SurvivorManager for one battle, and units on the board read them
 * through their equipment rates.
 */
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Modes;

/// <summary>What a survivor run pays, what its sacrifices buy, and the survivor panels around it.</summary>
public class SurvivorRunTests
{
    /// <summary>
    /// Leaves the game one step into a survivor battle on the given map. The map has to be chosen
    /// before the start call, which takes no argument.
    /// </summary>
    internal static TestGame SurvivorBattle(int map = 0)
    {
        var g = new TestGame();
        var save = g.B.DataManager.Save;
        for (int i = 0; i < save.UnitUnlocks.Length; i++) save.UnitUnlocks[i] = true;
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.GameManager.Set_SurvivorMap(map);
        g.B.GameManager.SurvivorMapStart();
        g.Step();
        return g;
    }

    /// <summary>
    /// The two amounts are what the panel shows for a single reward; taking them pays double, so
    /// the first row brings 106 diamonds and 18 stones.
    /// </summary>
    [Theory]
    [InlineData(0, 21, true, 53, 9)]
    [InlineData(0, 21, false, 53, 9)] // below the record: paid in full all the same
    [InlineData(3, 100, true, 473, 81)]
    public void A_run_past_wave_20_pays_both_rewards_twice_and_only_a_new_record_shows_its_banner(int map, int wave, bool beatsRecord, int dia, int stones)
    {
        var g = SurvivorBattle(map);
        var save = g.B.DataManager.Save;
        // Puts the old record either just under the wave reached or ten above it, 20 or 31 for
        // wave 21.
        save.SurvivorRecords[map] = beatsRecord ? wave - 1 : wave + 10;
        int dia0 = save.Dia, es0 = save.EnchantStone;
        g.B.GameManager.CurWave = wave;
        g.B.GameManager.GameOver();
        var panel = g.B.UIManager.SurvivorGameClearPanel;
        Assert.True(panel.IsOpen);
        Assert.Equal(beatsRecord, panel.NewRecordGroup.ActiveSelf);
        Assert.Equal(dia.ToString("#,###"), panel.DiaRewardAmountText.Text);
        Assert.Equal(stones.ToString("#,###"), panel.ESRewardAmountText.Text);
        Assert.Equal((2 * dia).ToString("#,###"), panel.TakeDiaText.Text);
        // Maps count from 0 but the text keys from 1, so map 3 is titled by
        // `SurvivorMapButton_Title4`.
        Assert.Equal(g.B.LanguageManager.Get_ByKey($"SurvivorMapButton_Title{map + 1}"), panel.MapName.Text);

        g.Click("SurvivorTake");
        g.Click("SurvivorTake"); // a second press pays nothing more
        Assert.Equal(dia0 + 2 * dia, save.Dia);
        Assert.Equal(es0 + 2 * stones, save.EnchantStone);
        // The record only rises: a run below it is paid but leaves the higher wave in place.
        Assert.Equal(beatsRecord ? wave : wave + 10, save.SurvivorRecords[map]);
        // Both conditions are needed, because the lobby can already be the current screen while
        // the transition is still playing.
        Assert.True(g.RunUntil(() => g.B.UIManager.CurrentScreen == ScreenType.Lobby && !g.B.UIManager.BackToLobbyTransition.IsPlaying, 5f));
        // the lobby shows the stones and diamonds the run brought back
        Assert.True(g.B.UIManager.EarnedItemAlarmPopup.IsOpen);
    }

    [Fact]
    public void A_run_lost_at_wave_20_shows_the_game_over_and_pays_nothing()
    {
        var g = SurvivorBattle();
        var save = g.B.DataManager.Save;
        int dia0 = save.Dia, es0 = save.EnchantStone;
        // The last wave that pays nothing, one below the 21 of the paid runs.
        g.B.GameManager.CurWave = 20;
        g.B.GameManager.GameOver();
        Assert.False(g.B.UIManager.SurvivorGameClearPanel.IsOpen);
        Assert.True(g.B.UIManager.GameOverPanel.IsOpen);
        Assert.False(g.B.UIManager.GameOverPanel.TakeButton.ActiveSelf);
        // The record stays at 0 too, so a run that ends here is not entered as a best wave.
        Assert.Equal((dia0, es0, 0), (save.Dia, save.EnchantStone, save.SurvivorRecords[0]));
    }

    /// <summary>
    /// Each sacrifice adds a fixed step: 2 * 0.02 triple damage, 1 * 0.03 weapon, 3 * 0.1 armor and
    /// 2 * 0.05 ring. The zeros check that a sacrifice touches no other effect.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0.04f, 0f, 0f, 0f)]
    [InlineData(1, 1, 0f, 0.03f, 0f, 0f)]
    [InlineData(2, 3, 0f, 0f, 0.3f, 0f)]
    [InlineData(3, 2, 0f, 0f, 0f, 0.1f)]
    public void Sacrifices_add_their_effects_and_the_next_battle_clears_them(int index, int times, float triple, float weapon, float armor, float ring)
    {
        var g = SurvivorBattle();
        var sm = g.B.SurvivorManager;
        for (int i = 0; i < times; i++) sm.OnSacrificed(index);
        Assert.Equal(triple, sm.TripleDamageChance, 5);
        // Repeated float additions do not land exactly on the decimal value, so the sums are
        // rounded before they are compared.
        Assert.Equal(new[] { weapon, armor, ring }, sm.EquipmentEffectRate.Select(v => MathF.Round(v, 5)));
        for (int t = 0; t < 3; t++) Assert.Equal(sm.EquipmentEffectRate[t], sm.Get_SacrificeEffectOnEquipments(t));
        sm.OnGameStart();
        Assert.Equal(0f, sm.TripleDamageChance);
        Assert.All(sm.EquipmentEffectRate, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Three_RR_sacrifices_make_shields_count_1_3_times_and_an_RRR_sacrifice_strengthens_the_weapons_on_the_board()
    {
        var g = SurvivorBattle();
        var grid = g.B.DataManager.Save.UnitEquipments;
        // The unit placed below is not chosen by kind, so all nine rows get the same equipment and
        // the result does not depend on which one comes.
        for (int u = 0; u < 9; u++)
        {
            // every kind gets a weapon of 20 % damage and a shield of 10 % freeze resist
            grid[u, 0] = 0; grid[u, 2] = 20; grid[u, 3] = 40;
            grid[u, 4] = 0; grid[u, 6] = 10; grid[u, 7] = 10;
        }
        var unit = g.B.TestManager.Dev_PlaceUnit()!;
        Assert.Equal(1.2f, unit.EquipmentWeaponExtraDamageRate, 5);
        for (int i = 0; i < 3; i++) g.B.SurvivorManager.OnSacrificed(2);
        // The shield's 10 counts 1 + 3 * 0.1 = 1.3 times, which gives 13.
        Assert.Equal(13f, unit.Get_EquipmentOptionTotal(EquipmentType.Armor, true), 4);
        // The unit is already on the board, so its weapon rates have to follow the sacrifice
        // without it being placed again.
        g.B.SurvivorManager.OnSacrificed(1);
        Assert.Equal(1f + 0.01f * 20f * 1.03f, unit.EquipmentWeaponExtraDamageRate, 5);
        // Against elites both weapon values count: (20 + 40) * 1.03 = 61.8 percent, a rate of
        // 1.618. The plain rate above is 1.206.
        Assert.Equal(1f + 0.01f * (20f + 40f) * 1.03f, unit.EquipmentWeaponEliteExtraDamageRate, 5);
    }

    [Fact]
    public void The_sacrifice_panel_summary_reads_the_runs_effects()
    {
        var g = SurvivorBattle();
        // The panel needs a card to offer, so one is made before it opens.
        g.B.UnitManager.CreateLGradeCard(0);
        g.B.UIManager.SacrificePanel.Open();
        g.B.UIManager.SacrificePanel.OnClick_SacrificeButton(0);
        // One sacrifice at index 0 adds 0.02, which the summary writes as 2%.
        Assert.Equal(0.02f, g.B.SurvivorManager.TripleDamageChance, 5);
        Assert.Contains("Triple Damage Chance +2%", g.B.UIManager.SacrificePanel.TotalEffectSummaryText.Text);
    }

    /// <summary>
    /// A row pairs a language setting with a later map that must stay silent before the first map
    /// is tried.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void The_rules_panel_opens_on_the_first_map_in_the_players_language_and_holds_time(int language, int map)
    {
        var g = new TestGame(presetPreferences: p => p.SetInt("Settings_Language", language));
        var save = g.B.DataManager.Save;
        for (int i = 0; i < save.UnitUnlocks.Length; i++) save.UnitUnlocks[i] = true;
        save.SurvivorRecords[0] = 60;
        save.SurvivorRecords[1] = 80;
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.GameManager.Set_SurvivorMap(map);
        g.B.GameManager.SurvivorMapStart();
        // Runs well into the battle, so that a panel which opens after a short delay would have
        // been seen.
        g.Run(3f);
        Assert.False(g.B.UIManager.SurvivorModeInfoPanel.IsOpen); // only the first survivor map explains the mode
        g.B.UIManager.BackToLobbyTransition.Open();
        Assert.True(g.RunUntil(() => g.B.UIManager.CurrentScreen == ScreenType.Lobby && !g.B.UIManager.BackToLobbyTransition.IsPlaying, 5f));
        g.B.GameManager.Set_SurvivorMap(0);
        g.B.GameManager.SurvivorMapStart();
        var panel = g.B.UIManager.SurvivorModeInfoPanel;
        Assert.True(g.RunUntil(() => panel.IsOpen, 4f));
        Assert.Equal(language == 1, panel.KR.ActiveSelf);
        Assert.Equal(language == 0, panel.EN.ActiveSelf);
        double t = g.World.Clock.Time;
        g.Run(1f);
        // A second of running passes while the battle clock stands still, so the open panel stops
        // the time and not the game.
        Assert.Equal(t, g.World.Clock.Time);
        g.Click("SurvivorInfoConfirm");
        g.Run(0.5f);
        Assert.True(g.World.Clock.Time > t);
    }
}
