/*
 * Checks the board's tile bookkeeping: which unit stands on which tile, which tile is targeted,
 * how three units of one grade are traded for a jewel, and how much a stacked jewel gives. A test
 * builds a game with BoardFixtures, acts through g.B.TileManager and then reads the tiles, the
 * units' multipliers and the sound counters. Calls that work on the target depend on
 * Set_CurrentTargetPlacementTileIndex having run first. One index links the parts of a trade:
 * button, jewel kind and position in CurrentBuffStacks are the same number, 0 to 3.
 */
using Quillmarsh.Board;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Board;

public class TileManagerTests
{
    /// <summary>
    /// The counters add up over the whole game, so callers note the count beforehand and compare
    /// the difference.
    /// </summary>
    private static int Plays(TestGame g, SFXType cue) => g.B.SoundManager.PlayCounts[(int)cue];

    /// <summary>
    /// Adds the stacks of the four kinds over the whole board, so 0 proves that no jewel landed
    /// anywhere.
    /// </summary>
    private static int TotalStacks(TestGame g) => g.B.TileManager.TilesDic.Values.Sum(t => t.CurrentBuffStacks.Sum());

    /// <summary>
    /// Counts the jewel objects in use across the pools. This is the visible side of a trade,
    /// checked apart from the stacks because the two are stored separately.
    /// </summary>
    private static int ShownJewels(TestGame g) => g.B.FXManager.UnitTileBuffJewelPSs.Sum(p => p.Get_TotalActivePoolObjectCount());

    // ---- occupancy --------------------------------------------------------------------------------

    [Fact]
    public void Units_are_recorded_on_the_given_tile_or_on_the_target()
    {
        var g = BoardFixtures.Normal();
        var tm = g.B.TileManager;
        var a = new TestUnit(g.B);
        var b = new TestUnit(g.B);

        tm.Set_CurrentTargetPlacementTileIndex(8);
        // Index -1 stands for the current target, so the unit lands on tile 8.
        tm.OnUnitSet(a, -1);
        Assert.Same(a, tm.Get_UnitBaseOnTileIndex(8));
        Assert.True(tm.Get_TargetTileIsTaken(-1));
        Assert.Equal(8, tm.CurrentTargetPlacementTileIndex); // a negative index leaves the target alone

        tm.Set_CurrentTargetPlacementTileIndex(9);
        tm.OnUnitSet(b, 9);
        Assert.True(tm.Get_TargetTileIsTaken(9));
        Assert.Equal(-1, tm.CurrentTargetPlacementTileIndex); // placing on the target clears it

        // The taken flag and the recorded unit are separate: a tile can be taken while its unit is
        // null.
        tm.Set_TileTaken(10, true);
        Assert.True(tm.Get_TargetTileIsTaken(10));
        Assert.Null(tm.Get_UnitBaseOnTileIndex(10));
    }

    [Fact]
    public void The_target_tile_lights_up_only_while_targeted()
    {
        var g = BoardFixtures.Normal();
        var tm = g.B.TileManager;
        tm.Set_CurrentTargetPlacementTileIndex(8);
        Assert.True(tm.Get_TileByIndex(8).IsTargetHighlighted);
        Assert.Equal(BoardLook.TileTarget, tm.Get_TileByIndex(8).Look!.Color);
        // Retargeting has to switch off tile 8 as well as light tile 16, otherwise two tiles would
        // look targeted. Index -1 further down clears the target without lighting another.
        tm.Set_CurrentTargetPlacementTileIndex(16);
        Assert.False(tm.Get_TileByIndex(8).IsTargetHighlighted);
        Assert.Equal(BoardLook.Tile, tm.Get_TileByIndex(8).Look!.Color);
        Assert.True(tm.Get_TileByIndex(16).IsTargetHighlighted);
        Assert.Equal(tm.Get_TileByIndex(16).Position, tm.Get_CurrentTilePosition());
        tm.Set_CurrentTargetPlacementTileIndex(-1);
        Assert.False(tm.Get_TileByIndex(16).IsTargetHighlighted);
    }

    [Fact]
    public void Cells_that_are_not_placement_tiles_are_caller_errors()
    {
        var g = BoardFixtures.Normal(); // E1: the border is road
        var tm = g.B.TileManager;
        Assert.Throws<ArgumentException>(() => tm.Get_TileByIndex(0));
        // No target has been set in this fresh game, so -1 has nothing to stand for and is refused
        // like a road cell.
        Assert.Throws<ArgumentException>(() => tm.Get_TargetTileIsTaken(-1)); // no target
        Assert.Throws<ArgumentException>(() => tm.Set_UnitBaseOnTileIndex(48, new TestUnit(g.B)));
        Assert.False(tm.Has_Tile(6));
        Assert.True(tm.Has_Tile(8));
    }

    [Fact]
    public void Moving_a_unit_frees_its_old_tile_and_takes_the_target()
    {
        var g = BoardFixtures.Normal();
        var tm = g.B.TileManager;
        var u = BoardFixtures.Place(g, 8);
        // The jewel is laid before the unit arrives, so the multiplier of 1.15 checked below (1 +
        // 0.15) can come only from the move itself.
        tm.Get_TileByIndex(9).Set_TileBuff(UnitTileBuff.DamageUp);
        tm.Set_CurrentTargetPlacementTileIndex(9);
        tm.MoveToPlaceUnit(u);

        Assert.Equal(9, u.LastPlacedTileIndex);
        Assert.Same(u, tm.Get_UnitBaseOnTileIndex(9));
        Assert.True(tm.Get_TargetTileIsTaken(9));
        Assert.False(tm.Get_TargetTileIsTaken(8));
        Assert.Null(tm.Get_UnitBaseOnTileIndex(8));
        // units stand a little above the tile's centre
        Assert.Equal(tm.Get_TileByIndex(9).Position + new System.Numerics.Vector3(0f, Quillmarsh.Units.UnitBase.TileLift, 0f), u.Position);
        Assert.Equal(1.15f, u.TileBuff_DamageUpMultiplier, 5);
        Assert.Contains(u, g.B.UnitManager.UnitsOnBoard);
        Assert.True(u.ActiveSelf);

        // dropped back on its own tile: still there, still taken
        tm.MoveToPlaceUnit(u);
        // Old and new tile are the same here. If the move took the new tile first and freed the
        // old one afterwards, the unit would end up on an empty, untaken tile.
        Assert.Same(u, tm.Get_UnitBaseOnTileIndex(9));
        Assert.True(tm.Get_TargetTileIsTaken(9));

        tm.DeleteUnit(u);
        Assert.False(tm.Get_TargetTileIsTaken(9));
        Assert.Null(tm.Get_UnitBaseOnTileIndex(9));
        Assert.True(tm.Get_TileByIndex(9).HasPlacedJewel()); // the jewel belongs to the tile
    }

    [Fact]
    public void Swapping_two_units_swaps_which_tile_buffs_apply_to_each()
    {
        var g = BoardFixtures.Normal();
        var tm = g.B.TileManager;
        // The two tiles carry different kinds and counts, so a mix-up shows: tile 8 gives range 1
        // + 0.10 = 1.1, tile 40 gives kill gold 1 + 2 x 0.20 = 1.4.
        tm.Get_TileByIndex(8).Set_TileBuff(UnitTileBuff.RangeUp);
        tm.Get_TileByIndex(40).Set_TileBuff(UnitTileBuff.KillGoldUp);
        tm.Get_TileByIndex(40).Set_TileBuff(UnitTileBuff.KillGoldUp);
        var a = BoardFixtures.Place(g, 8);
        var b = BoardFixtures.Place(g, 40);
        Assert.Equal(1.1f, a.TileBuff_RangeUpMultiplier, 5);
        Assert.Equal(1.4f, b.TileBuff_KillGoldUpMultiplier, 5);

        tm.Set_CurrentTargetPlacementTileIndex(40);
        // Only one unit is passed in; its partner is whoever stands on the target, here b on tile
        // 40.
        tm.SwitchUnitsPlace(a);

        Assert.Same(a, tm.Get_UnitBaseOnTileIndex(40));
        Assert.Same(b, tm.Get_UnitBaseOnTileIndex(8));
        Assert.Equal((40, 8), (a.LastPlacedTileIndex, b.LastPlacedTileIndex));
        // The bonus of the tile left behind must fall back to exactly 1, so a swap has to
        // recompute both kinds for both units and not just add the new tile's bonus.
        Assert.Equal(1f, a.TileBuff_RangeUpMultiplier);
        Assert.Equal(1.4f, a.TileBuff_KillGoldUpMultiplier, 5);
        Assert.Equal(1.1f, b.TileBuff_RangeUpMultiplier, 5);
        Assert.Equal(1f, b.TileBuff_KillGoldUpMultiplier);

        tm.Set_CurrentTargetPlacementTileIndex(9);
        // Tile 9 holds no unit, so there is no partner to swap with, and the call throws instead
        // of acting as a plain move.
        Assert.Throws<InvalidOperationException>(() => tm.SwitchUnitsPlace(a));
    }

    // ---- the sacrifice ----------------------------------------------------------------------------

    [Fact]
    public void A_sacrifice_without_three_units_of_the_grade_is_denied_and_changes_nothing()
    {
        var g = BoardFixtures.Normal();
        // Button 0 trades grade D, and two units are one short of the price. The five C units
        // would be enough for button 1, which shows that grades are not pooled.
        BoardFixtures.Hold(g, UnitGrade.D, 2);
        BoardFixtures.Hold(g, UnitGrade.C, 5); // other grades do not help
        int denied = Plays(g, SFXType.UI_Denied), buffOn = Plays(g, SFXType.TileBuffOn);
        g.B.TileManager.OnClick_TileBuffButton(0);
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        Assert.Equal(buffOn, Plays(g, SFXType.TileBuffOn));
        Assert.Equal(0, TotalStacks(g));
        Assert.Equal(0, ShownJewels(g));
        // 2 + 5 = 7: a denied trade must not use up the units it did find.
        Assert.Equal(7, g.B.UnitManager.UnitsOnBoard.Count);
        // There are four kinds of jewel, so 3 is the last valid button, and 4 throws instead of
        // playing the denied sound.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.B.TileManager.OnClick_TileBuffButton(4));
    }

    [Fact]
    public void A_sacrifice_is_ignored_while_placing()
    {
        var g = BoardFixtures.Normal();
        BoardFixtures.Hold(g, UnitGrade.B, 3);
        // Three B units would pay for button 2, so placement mode is the sole reason nothing
        // happens. The click is dropped silently, without the denied sound.
        g.B.PlacementManager.IsPlacementMode = true;
        int denied = Plays(g, SFXType.UI_Denied);
        g.B.TileManager.OnClick_TileBuffButton(2);
        Assert.Equal(denied, Plays(g, SFXType.UI_Denied));
        Assert.Equal(0, TotalStacks(g));

        g.B.PlacementManager.IsPlacementMode = false;
        // The same click now succeeds without new units, so the ignored one cannot have spent
        // them.
        g.B.TileManager.OnClick_TileBuffButton(2);
        Assert.Equal(1, TotalStacks(g));
    }

    [Fact]
    public void A_jewel_can_land_on_an_empty_tile_and_a_unit_placed_there_later_gets_it()
    {
        var g = BoardFixtures.Normal();
        BoardFixtures.Hold(g, UnitGrade.B, 3);
        int buffOn = Plays(g, SFXType.TileBuffOn);
        g.B.TileManager.OnClick_TileBuffButton((int)UnitTileBuff.RangeUp);

        // The landing tile is drawn at random, so the test looks it up by its jewel. Assert.Single
        // also fails if a second tile received one.
        var tile = Assert.Single(g.B.TileManager.TilesDic.Values, t => t.HasPlacedJewel());
        Assert.Null(tile.PlacedUnitBase);
        Assert.Equal(new[] { 0, 0, 1, 0 }, tile.CurrentBuffStacks);
        Assert.Equal(buffOn + 1, Plays(g, SFXType.TileBuffOn));
        var anchor = tile.BuffJewelTRs[(int)UnitTileBuff.RangeUp];
        // Inactive children of the anchor are left out, so the count covers just the jewel being
        // shown.
        Assert.Single(Enumerable.Range(0, anchor.ChildCount).Select(anchor.GetChild), j => j.ActiveSelf && j is TileBuffJewel);

        // The jewel was paid for with B units but helps an S unit: the bonus depends on the tile,
        // not on the grade of the unit standing there.
        var u = BoardFixtures.Place(g, tile.Index, UnitGrade.S);
        Assert.Equal(1.1f, u.TileBuff_RangeUpMultiplier, 5);
        Assert.Equal(1f, u.TileBuff_DamageUpMultiplier);
    }

    [Fact]
    public void The_unit_on_the_chosen_tile_feels_the_jewel_at_once()
    {
        var g = BoardFixtures.Normal();
        // Filling the board puts a unit on whichever tile is drawn. ToList matters: without it the
        // placing would run lazily, after the click, when Assert.Single walks the sequence.
        var units = g.B.TileManager.TileIndexes.Select(i => BoardFixtures.Place(g, i, UnitGrade.A)).ToList();
        g.B.TileManager.OnClick_TileBuffButton((int)UnitTileBuff.DamageUp);
        var boosted = Assert.Single(units, u => u.TileBuff_DamageUpMultiplier > 1f);
        Assert.Equal(1.15f, boosted.TileBuff_DamageUpMultiplier, 5);
        // The boosted unit's own tile index leads back to the tile, which ties the multiplier to a
        // stack of kind 3, DamageUp.
        Assert.Equal(1, g.B.TileManager.Get_TileByIndex(boosted.LastPlacedTileIndex).CurrentBuffStacks[3]);
    }

    // ---- values per stack -------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0.20f)]
    [InlineData(1, 0.15f)]
    [InlineData(2, 0.10f)]
    [InlineData(3, 0.15f)]
    public void Normal_battles_use_the_base_value_per_stack(int buff, float expected)
    {
        var g = BoardFixtures.Normal();
        // The upgrade and the feature are both set, yet the base value must come back. If they
        // counted here, kind 2 would give 1.2 x 0.30 = 0.36 instead of 0.10.
        g.B.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.GreenJewel] = 5; // not a challenge battle
        g.B.ChallengeModeManager.PositiveFeatures[(int)ChallengePositiveOptionType.타일버프효과증가] = true;
        Assert.Equal(expected, g.B.TileManager.Get_TileBuffValue(buff), 5);
    }

    /// <summary>
    /// A value is the base plus the upgrade's share, times a factor for the features. YellowJewel 3
    /// gives 0.20 + 0.18 = 0.38. The features add up within the factor: with both on it is 1 + 0.2
    /// - 0.2 = 1, so RedJewel 4 stays at 0.23; multiplying 1.2 by 0.8 would give 0.2208 and fail.
    /// </summary>
    [Theory]
    [InlineData(0, ChallengeUpgradeType.YellowJewel, 0, false, false, 0.20f)]
    [InlineData(0, ChallengeUpgradeType.YellowJewel, 3, false, false, 0.38f)]
    [InlineData(1, ChallengeUpgradeType.PurpleJewel, 2, true, false, 0.30f)]  // 1.2 x 0.25
    [InlineData(2, ChallengeUpgradeType.GreenJewel, 5, false, true, 0.24f)]   // 0.8 x 0.30
    [InlineData(3, ChallengeUpgradeType.RedJewel, 4, true, true, 0.23f)]      // both features cancel out
    [InlineData(3, ChallengeUpgradeType.RedJewel, 0, true, false, 0.18f)]
    public void Challenge_battles_scale_the_value_by_upgrade_and_features(int buff, ChallengeUpgradeType upgrade, int level, bool increase, bool decrease, float expected)
    {
        var g = BoardFixtures.Challenge(1, b =>
        {
            b.DataManager.Save.ChallengeUpgrades[(int)upgrade] = level;
            b.ChallengeModeManager.PositiveFeatures[(int)ChallengePositiveOptionType.타일버프효과증가] = increase;
            b.ChallengeModeManager.NegativeFeatures[(int)ChallengeNegativeOptionType.타일버프효과감소] = decrease;
        });
        Assert.Equal(expected, g.B.TileManager.Get_TileBuffValue(buff), 5);
    }

    /// <summary>
    /// Stacks add up and do not compound. Normal: 1 + 2 x 0.10 = 1.2, where compounding would give
    /// 1.21. Challenge: GreenJewel 5 raises 0.10 to 0.30, the feature cuts that to 0.24, and 1 + 2
    /// x 0.24 = 1.48.
    /// </summary>
    [Fact]
    public void Two_range_jewels_give_1_2_in_a_normal_battle_and_1_48_in_a_weakened_challenge_with_green_jewel_5()
    {
        var normal = BoardFixtures.Normal();
        // The unit is placed before the jewels here, so Set_TileBuff itself has to refresh the
        // unit on its tile.
        var n = BoardFixtures.Place(normal, 24);
        var nt = normal.B.TileManager.Get_TileByIndex(24);
        nt.Set_TileBuff(UnitTileBuff.RangeUp);
        nt.Set_TileBuff(UnitTileBuff.RangeUp);
        Assert.Equal(1.2f, n.TileBuff_RangeUpMultiplier, 5);
        normal.B.TileManager.Set_CurrentTargetPlacementTileIndex(24);
        // This getter returns the bonus alone, 0.2, while the unit holds the full multiplier, 1.2.
        Assert.Equal(0.2f, normal.B.TileManager.Get_CurrentTileRadarMultiplier(), 5);

        var challenge = BoardFixtures.Challenge(1, b =>
        {
            b.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.GreenJewel] = 5;
            b.ChallengeModeManager.NegativeFeatures[(int)ChallengeNegativeOptionType.타일버프효과감소] = true;
        });
        // The cell is taken from the board's own list, so the test does not rely on a particular
        // index being a tile on the challenge map.
        int cell = challenge.B.TileManager.TileIndexes[0];
        var c = BoardFixtures.Place(challenge, cell);
        var ct = challenge.B.TileManager.Get_TileByIndex(cell);
        ct.Set_TileBuff(UnitTileBuff.RangeUp);
        ct.Set_TileBuff(UnitTileBuff.RangeUp);
        Assert.Equal(1.48f, c.TileBuff_RangeUpMultiplier, 5);
        Assert.Equal(new[] { 0, 0, 2, 0 }, challenge.B.TileManager.Get_TileBuffAmounts(cell));
    }

    /// <summary>
    /// With one jewel already down, how often the next lands on that same tile: the stack chance plus the
    /// share of the uniform draw that happens to pick it.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(true, 2)]
    [InlineData(true, 0)]
    [InlineData(false, 5)]
    public void The_jewel_stack_upgrade_sends_jewels_to_jewelled_tiles_in_challenge_battles(bool challenge, int level)
    {
        // The fixed seed makes the draws repeatable, so the statistical check below gives the same
        // result on each run.
        var g = challenge
            ? BoardFixtures.Challenge(1, b => b.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.JewelStackChance] = level, seed: 99)
            : BoardFixtures.Normal(MapDifficulty.Easy, 2, seed: 99);
        if (!challenge) g.B.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.JewelStackChance] = level;
        var tm = g.B.TileManager;
        int tiles = tm.TileIndexes.Count;
        var first = tm.Get_TileByIndex(tm.TileIndexes[5]);
        first.Set_TileBuff(UnitTileBuff.KillGoldUp);

        const int trials = 3000;
        int hits = 0;
        for (int i = 0; i < trials; i++)
        {
            // A successful trade uses up its three units, so they are supplied afresh for each
            // trial.
            BoardFixtures.Hold(g, UnitGrade.D, 3);
            tm.OnClick_TileBuffButton(0);
            // The first tile starts a trial with one stack and the others with none; the tile
            // above its own baseline is where the jewel landed.
            var landed = tm.TilesDic.Values.Single(t => t.CurrentBuffStacks[0] > (t == first ? 1 : 0));
            if (landed == first) hits++;
            // Taking the stack off again restores the starting state of one jewelled tile.
            // Otherwise more tiles would become jewelled and the odds would drift from trial to
            // trial.
            landed.CurrentBuffStacks[0]--;
            g.B.FXManager.Reset_UnitTileBuff(); // the jewel objects back to their pool, so the pool stays small
        }
        // Each level adds 10 points of stack chance. On a board of 20 tiles, level 5 would give
        // 0.5 + 0.5 / 20 = 0.525, while a normal battle ignores the level and leaves 1 / 20 =
        // 0.05.
        float chance = challenge ? 0.1f * level : 0f;
        float expected = chance + (1f - chance) / tiles;
        // With 3000 trials the standard error is at most about 0.009, so a margin of 0.035 is
        // nearly four times that, yet far smaller than the 0.1 step of one level.
        Assert.InRange(hits / (float)trials, expected - 0.035f, expected + 0.035f);
    }
}
