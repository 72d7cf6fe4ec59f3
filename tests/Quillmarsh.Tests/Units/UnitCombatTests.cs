/*
 * Checks what a placed unit does by itself: how it works out a hit, picks and keeps a target,
 * times its attacks and bears ice and weakness. The fixtures supply a battle and a probe unit that
 * records its attacks, casts and credits, so the tests read those records instead of watching
 * effects. Enemies are put in reach and the game is stepped, at 60 steps a second, until sight,
 * choice and attack have followed one another. Timing checks count frames, so an extra step
 * anywhere in the cycle shows up.
 */
using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Units;
using static Quillmarsh.Tests.Units.UnitFixtures;

namespace Quillmarsh.Tests.Units;

/// <summary>
/// Covers the damage formula behind Get_DamageData, along with the copying of its records and the
/// changes a promotion brings.
/// </summary>
public class UnitDamageTests
{
    /// <summary>
    /// The flat bonus is added before the multiplier: (40 + 10) × 2 is 100, where the other order
    /// would give 90.
    /// </summary>
    [Fact]
    public void A_plain_hit_is_the_base_damage_with_the_unit_credited()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        var d = u.Get_DamageData(0, 1f);
        Assert.Equal(40f, d.Damage);
        Assert.False(d.IsCrit);
        Assert.False(d.IsTriple);
        Assert.Same(u, d.SourceUnitBase);
        Assert.Equal(50f, u.Get_DamageData(10, 1f).Damage);
        Assert.Equal(100f, u.Get_DamageData(10, 2f).Damage);
    }

    /// <summary>
    /// A chance of 1 makes the roll certain, so a magician or wizard without a critical is barred
    /// by its type and not by luck.
    /// </summary>
    [Theory]
    [InlineData(UnitType.Swordsman, true)]
    [InlineData(UnitType.Archer, true)]
    [InlineData(UnitType.Magician, false)]
    [InlineData(UnitType.Wizard, false)]
    public void Only_melee_and_range_units_crit_and_a_crit_doubles(UnitType type, bool crits)
    {
        var g = Battle();
        var u = Place(g, type);
        u.CriticalHitChance = 1f;
        var d = u.Get_DamageData(0, 1f);
        Assert.Equal(crits, d.IsCrit);
        Assert.Equal(crits ? 1 : 0, u.Crits);
        Assert.Equal(u.Damage * (crits ? 2f : 1f), d.Damage);
    }

    /// <summary>
    /// The bonus is a tenth for each L unit on the board, and it reaches lower grades too: 40
    /// becomes 44 with one and 48 with two. It is worked out for each hit, so it drops as soon as
    /// an L unit leaves.
    /// </summary>
    [Fact]
    public void Two_L_units_on_the_board_multiply_every_hit_by_1_2()
    {
        var g = Battle();
        var d = Place(g, UnitType.Swordsman, UnitGrade.D, 0);
        var l1 = Place(g, UnitType.Archer, UnitGrade.L, 1);
        Assert.Equal(44f, d.Get_DamageData(0, 1f).Damage);
        var l2 = Place(g, UnitType.Archer, UnitGrade.L, 2);
        Assert.Equal(48f, d.Get_DamageData(0, 1f).Damage);
        // An L unit profits from the bonus it helps to give.
        Assert.Equal(MathF.Round(l2.Damage * 1.2f), l2.Get_DamageData(0, 1f).Damage);
        l1.Deactive(false);
        Assert.Equal(44f, d.Get_DamageData(0, 1f).Damage);
    }

    /// <summary>
    /// The half multiplier turns odd base damages into exact halves, which shows the rounding rule.
    /// Rounding halves up would give 13 for the first case.
    /// </summary>
    [Theory]
    [InlineData(25, 12f)]   // 12.5 goes down to the even 12
    [InlineData(27, 14f)]   // 13.5 goes up to the even 14
    [InlineData(29, 14f)]   // 14.5 goes down to 14
    [InlineData(31, 16f)]   // 15.5 goes up to 16
    public void Halves_round_to_even(int damage, float expected)
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        u.Damage = damage;
        Assert.Equal(expected, u.Get_DamageData(0, 0.5f).Damage);
    }

    /// <summary>
    /// The factors multiply: 40 × 1.15 is 46, and the on-fire buff doubles that to 92.
    /// </summary>
    [Fact]
    public void Tile_damage_buff_and_the_on_fire_buff_scale_the_hit()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        u.TileBuff_DamageUpMultiplier = 1.15f;
        Assert.Equal(46f, u.Get_DamageData(0, 1f).Damage);
        g.B.UnitManager.IsOnFireBuff = true;
        Assert.Equal(2f, u.OnFireBuffMultiplier, 4);
        Assert.Equal(92f, u.Get_DamageData(0, 1f).Damage);
    }

    /// <summary>
    /// Changing the copy must leave the source alone. Its 64 is the archer's 32 doubled by the
    /// certain critical.
    /// </summary>
    [Fact]
    public void A_record_copy_is_equal_and_separate()
    {
        var g = Battle();
        var u = Place(g, UnitType.Archer);
        u.CriticalHitChance = 1f;
        var d = u.Get_DamageData(0, 1f);
        var c = d.DeepCopy();
        Assert.NotSame(d, c);
        Assert.Equal((d.Damage, d.IsCrit, d.IsTriple), (c.Damage, c.IsCrit, c.IsTriple));
        Assert.Same(d.SourceUnitBase, c.SourceUnitBase);
        c.Damage = 1f;
        Assert.Equal(64f, d.Damage);
    }

    /// <summary>
    /// L is the last grade. Reaching it updates damage, caption, glow and model size together, and
    /// a further promotion throws instead of passing the end.
    /// </summary>
    [Fact]
    public void Promotion_raises_the_grade_and_everything_that_follows()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman, UnitGrade.RRR);
        Assert.False(u.LGradeEffect.ActiveSelf);
        u.Promote();
        Assert.Equal(UnitGrade.L, u.UnitData.UnitGrade);
        Assert.Equal(400, u.Damage);
        Assert.Equal("L", u.GradeTMPText.Look!.Caption);
        Assert.True(u.LGradeEffect.ActiveSelf);
        Assert.Equal(new Vector3(UnitBase.LModelScale), u.ModelTR.LocalScale);
        Assert.Throws<ArgumentOutOfRangeException>(() => u.Promote());
    }
}

/// <summary>
/// Covers the cycle of seeing, choosing, waiting and attacking, then the spell states built on it,
/// the radar that gives sight its reach, and what leaving the board cleans up.
/// </summary>
public class UnitTargetingTests
{
    /// <summary>
    /// Neither newcomers nor time change a living target. Once it dies, the order of entry decides
    /// who follows.
    /// </summary>
    [Fact]
    public void The_target_stays_until_it_dies_then_the_earliest_remaining_entrant_takes_over()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        var a = StandingEnemy(g);
        StandOn(u, a);
        g.Step(40);
        Assert.Same(a, u.TargetEnemy);
        var b = StandingEnemy(g);
        // The steps between the two arrivals let the first be seen before the second exists, which
        // fixes the order checked below.
        g.Step(2);
        var c = StandingEnemy(g);
        g.Step(60);
        Assert.Equal(new[] { a, b, c }, u.EnemyOnSightList);
        Assert.All(u.Attacks, t => Assert.Same(a, t));
        Assert.True(u.Attacks.Count >= 2);

        Kill(a);
        Assert.DoesNotContain(a, u.EnemyOnSightList);
        Assert.Null(u.TargetEnemy);
        // the attack delay under way runs out first, then the earliest entrant still in sight is chosen
        int before = u.Attacks.Count;
        Assert.True(g.RunUntil(() => u.Attacks.Count > before, 1f));
        Assert.Same(b, u.TargetEnemy);
        Assert.Same(b, u.Attacks[^1]);
    }

    /// <summary>
    /// The opening wait is half a second, at least 30 frames from the moment the enemy is in reach.
    /// The exact gap is checked only between attacks, because noticing the enemy may take frames of
    /// its own.
    /// </summary>
    [Fact]
    public void The_first_attack_waits_half_a_second_and_later_ones_the_attack_delay()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        var e = StandingEnemy(g);
        StandOn(u, e);
        long shown = g.World.Clock.FrameCount;
        g.Step(120);
        Assert.True(u.AttackFrames[0] - shown >= 30);
        // 1.5 attacks a second: 40 steps of delay, then the cycle's own frame
        Assert.Equal(41, u.AttackFrames[1] - u.AttackFrames[0]);
    }

    /// <summary>
    /// The delay is read when a wait begins. The promotion comes right after the first attack, so
    /// the running wait stays at 41 frames; the next one is 60 / 1.575, about 38.1, rounded up to
    /// 39 steps plus the frame.
    /// </summary>
    [Fact]
    public void A_promotion_during_the_wait_keeps_that_wait_and_shortens_the_next()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        var e = StandingEnemy(g);
        StandOn(u, e);
        Assert.True(g.RunUntil(() => u.Attacks.Count == 1, 3f));
        u.Promote(); // C: 1.575 attacks a second
        Assert.True(g.RunUntil(() => u.Attacks.Count == 3, 3f));
        Assert.Equal(41, u.AttackFrames[1] - u.AttackFrames[0]);
        Assert.Equal(40, u.AttackFrames[2] - u.AttackFrames[1]); // 1.575 a second: 39 steps and the frame
    }

    /// <summary>
    /// Two seconds without an enemy must leave no trace of an attack or a target, and the cycle
    /// must not fail on the empty list.
    /// </summary>
    [Fact]
    public void An_empty_sight_list_only_makes_the_cycle_wait()
    {
        var g = Battle();
        var u = Place(g, UnitType.Archer);
        g.Step(120);
        Assert.Empty(u.Attacks);
        Assert.Null(u.TargetEnemy);
        Assert.Null(u.LastTargetEnemy);
        Assert.False(u.IsAttacking);
    }

    /// <summary>
    /// An enemy straight along +X gives a yaw of 90 degrees.
    /// </summary>
    [Fact]
    public void The_model_turns_toward_its_target()
    {
        var g = Battle();
        var u = Place(g, UnitType.Archer);
        var e = StandingEnemy(g);
        u.Position = e.WorldPosition + new Vector3(-0.5f, 0f, 0f); // the enemy is to the unit's right (+X)
        g.Step(60);
        Assert.Same(e, u.TargetEnemy);
        Assert.Equal(90f, u.ModelYaw, 1);
    }

    /// <summary>
    /// A finished spell is kept, not lost, when its target has gone. It waits in ReadyToFire and
    /// goes to the next enemy seen, and the single cast shows that no new spell was started for it.
    /// </summary>
    [Fact]
    public void A_ready_spell_waits_for_a_target_and_fires_at_the_next_one()
    {
        var g = Battle();
        var u = Place(g, UnitType.Magician);
        var a = StandingEnemy(g);
        StandOn(u, a);
        // Holds the spell in Cast until the test itself reports it complete, so the target can
        // leave in between.
        u.AutoReady = false;
        g.Step(40);
        Assert.Equal(1, u.Casts);
        Assert.Equal(MagicianStatus.Cast, u.MagicianStatus);

        // the target leaves before the spell is ready
        u.OnEnemyDisappearedOnSight(a);
        u.OnMagicSpawnComplete();
        g.Step(60);
        Assert.Equal(MagicianStatus.ReadyToFire, u.MagicianStatus);
        Assert.Empty(u.FireTargets);

        var b = StandingEnemy(g);
        g.Step(3); // seen, chosen, fired
        Assert.Equal(new Enemy?[] { b }, u.FireTargets);
        Assert.Equal(MagicianStatus.Fire, u.MagicianStatus);
        Assert.Equal(1, u.Casts);
    }

    /// <summary>
    /// The first 40 steps cover the opening half second and one cast. Seventy more pass one full
    /// delay of 60 steps but not two, so exactly one further cast is due.
    /// </summary>
    [Fact]
    public void A_spell_cycle_casts_fires_waits_and_casts_again()
    {
        var g = Battle();
        var u = Place(g, UnitType.Wizard);
        var e = StandingEnemy(g);
        StandOn(u, e);
        g.Step(40);
        Assert.Equal(1, u.Casts);
        Assert.Single(u.FireTargets);
        g.Step(70); // 1 attack a second
        Assert.Equal(2, u.Casts);
    }

    /// <summary>
    /// The size is range × 0.12, so 9 gives 1.08, and a tile buff of 1.5 gives 1.62. The circle
    /// shown at placement fades by itself within half a second.
    /// </summary>
    [Fact]
    public void Radar_size_follows_range_and_tile_buff_and_flashes_when_shown()
    {
        var g = Battle();
        var u = Place(g, UnitType.Archer);
        Assert.Equal(new Vector3(9 * 0.12f), u.UR.LocalScale);
        Assert.True(u.UR.IsCircleShown);
        g.Run(0.5f);
        Assert.False(u.UR.IsCircleShown);
        u.TileBuff_RangeUpMultiplier = 1.5f;
        // Setting the buff does not resize the radar by itself in this test; this call applies it.
        u.UR.Update_Radar();
        Assert.Equal(9 * 0.12f * 1.5f, u.UR.LocalScale.X, 5);
        u.UR.Show(false, true);
        Assert.True(u.UR.IsCircleShown);
        Assert.Equal(1f, u.UR.CircleAlpha, 4);
        u.UR.Show(false, false);
        Assert.False(u.UR.IsCircleShown);
    }

    /// <summary>
    /// Each stack adds a tenth of the starting size, so three give 1.3 times. The call with true
    /// fills the stack from 1 to the limit of 3, and a call at the limit adds nothing.
    /// </summary>
    [Fact]
    public void Radar_growth_stacks_to_its_limit_and_falls_back_after_its_duration()
    {
        var g = Battle();
        var u = Place(g, UnitType.AxeMan);
        var init = u.UR.InitRadarScale;
        u.UR.Add_ScaleWithDuration(0.1f, 1f, 3, false);
        u.UR.Add_ScaleWithDuration(0.1f, 1f, 3, true);
        Assert.Equal(3, u.UR.ScaleStack);
        Assert.Equal(init.X * 1.3f, u.UR.LocalScale.X, 5);
        u.UR.Add_ScaleWithDuration(0.1f, 1f, 3, false);
        Assert.Equal(3, u.UR.ScaleStack);
        g.Run(0.9f);
        Assert.Equal(3, u.UR.ScaleStack);
        g.Run(0.2f);
        Assert.Equal(0, u.UR.ScaleStack);
        // Compared without tolerance: the radar returns to its stored starting size, so repeated
        // growth leaves no drift.
        Assert.Equal(init, u.UR.LocalScale);
    }

    /// <summary>
    /// The tile must become free and the board list must forget the unit, or later placements and
    /// random picks would still find it. The unit is frozen first, so the cleanup of a curse is
    /// covered too.
    /// </summary>
    [Fact]
    public void Deactivation_leaves_tile_and_list_and_hides()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        int tile = u.LastPlacedTileIndex;
        u.Set_Ice();
        // True plays the sacrifice effect, which the last check counts.
        u.Deactive(true);
        Assert.False(u.ActiveSelf);
        Assert.False(u.IsIce);
        Assert.Null(u.CurrentIceEffect);
        Assert.Null(g.B.TileManager.Get_UnitBaseOnTileIndex(tile));
        Assert.False(g.B.TileManager.Get_TargetTileIsTaken(tile));
        Assert.DoesNotContain(u, g.B.UnitManager.UnitsOnBoard);
        Assert.Equal(1, g.B.FXManager.SacrificeUnitPS.Get_TotalActivePoolObjectCount());
    }

    /// <summary>
    /// The hit is built by hand with one point more than the enemy's remaining health, so it surely
    /// kills and is credited to this unit.
    /// </summary>
    [Fact]
    public void An_L_unit_earns_a_die_for_each_kill()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman, UnitGrade.L);
        var e = StandingEnemy(g);
        int dice = g.B.DataManager.Dice;
        e.OnTakeDamage(new DamageData(e.CurHP + 1f, false, false, u));
        Assert.Equal(1, u.KillCount);
        Assert.Equal(dice + 1, g.B.DataManager.Dice);
    }
}

/// <summary>
/// Covers ice and weakness: what blocks them, how they end, and which endings leave a spell of
/// immunity behind.
/// </summary>
public class UnitCrowdControlTests
{
    /// <summary>
    /// Counts the resist marks active right now, so it must be read soon after the curse that was
    /// resisted.
    /// </summary>
    private static int Resists(TestGame g) => g.B.FXManager.ResistAlarmPS.Get_TotalActivePoolObjectCount();

    /// <summary>
    /// The buff and immunity both block a curse, but only immunity shows a mark, so the count must
    /// stay at zero.
    /// </summary>
    [Fact]
    public void Ice_during_the_on_fire_buff_does_nothing_and_shows_no_resist_mark()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        g.B.UnitManager.IsOnFireBuff = true;
        u.Set_Ice();
        u.Set_Weak();
        Assert.False(u.IsIce);
        Assert.False(u.IsWeak);
        Assert.Equal(0, Resists(g));
    }

    /// <summary>
    /// Breaking the ice starts the attack animation again and opens the immunity. During it a new
    /// freeze fails with one mark; at 2.05 s it takes hold again.
    /// </summary>
    [Fact]
    public void A_touch_breaks_the_ice_at_once_then_two_seconds_of_immunity_resist_with_a_mark()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        u.Set_Ice();
        Assert.True(u.IsIce);
        Assert.Equal(0f, u.AttackAnim.Speed);
        Assert.Equal(100f, u.CurrentIceEffect!.HP);
        u.OnTouchDuringIce();
        Assert.False(u.IsIce);
        Assert.Equal(1f, u.AttackAnim.Speed);
        Assert.True(u.IsCCImune);

        u.Set_Ice();
        Assert.False(u.IsIce);
        Assert.Equal(1, Resists(g));
        g.Run(2.05f);
        Assert.False(u.IsCCImune);
        u.Set_Ice();
        Assert.True(u.IsIce);
    }

    /// <summary>
    /// With the time scale at zero a player could otherwise free units while the game stands still.
    /// </summary>
    [Fact]
    public void A_touch_while_paused_is_ignored()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        u.Set_Ice();
        g.World.Clock.TimeScale = 0f;
        u.OnTouchDuringIce();
        Assert.True(u.IsIce);
    }

    [Fact]
    public void Untouched_ice_melts_after_25_seconds_and_a_frozen_unit_does_not_attack()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        var e = StandingEnemy(g);
        StandOn(u, e);
        u.Set_Ice();
        // This is 24.83 s. An even melt would leave about 0.67 health, but 2 remains, so the ice
        // loses health in steps.
        g.Step(1490);
        Assert.True(u.IsIce);
        Assert.Empty(u.Attacks);
        Assert.Equal(2f, u.CurrentIceEffect!.HP, 3);
        g.Step(20);
        Assert.False(u.IsIce);
        // The attack cycle resumes by itself after the thaw, with nothing needed to restart it.
        g.Step(40);
        Assert.NotEmpty(u.Attacks);
    }

    /// <summary>
    /// Weakness that runs its full time ends in immunity, just as broken ice does.
    /// </summary>
    [Fact]
    public void Weakness_lasts_ten_seconds_with_its_countdown_then_immunity()
    {
        var g = Battle();
        var u = Place(g, UnitType.Archer);
        u.Set_Weak();
        Assert.True(u.IsWeak);
        // Held here so the mark can still be checked after the weakness has ended.
        var mark = u.CurrentWeakEffect!;
        Assert.Equal("10.00", mark.Caption);
        g.Run(1f);
        Assert.Equal("9.00", mark.Caption);
        g.Run(9.05f);
        Assert.False(u.IsWeak);
        Assert.False(mark.ActiveSelf);
        Assert.True(u.IsCCImune);
        u.Set_Weak();
        Assert.False(u.IsWeak);
        Assert.Equal(1, Resists(g));
    }

    /// <summary>
    /// A cleanse differs from a curse that ended in the usual ways: no immunity follows, so the
    /// unit can be frozen again. The unit is free at once, while the ice itself may take up to
    /// about a second to vanish.
    /// </summary>
    [Fact]
    public void The_on_fire_cleanse_ends_both_curses_without_immunity()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        u.Set_Ice();
        u.Set_Weak();
        Assert.True(u.IsOnCC());
        var ice = u.CurrentIceEffect!;
        u.CleanseByOnFireBuff();
        Assert.False(u.IsOnCC());
        Assert.False(u.IsCCImune);
        Assert.Equal(1f, u.AttackAnim.Speed);
        g.Run(1.1f);
        Assert.False(ice.ActiveSelf);
        u.Set_Ice();
        Assert.True(u.IsIce);
    }

    /// <summary>
    /// A move ends both curses immediately, and the marks must go with them instead of staying at
    /// the old tile.
    /// </summary>
    [Fact]
    public void Moving_a_cursed_unit_to_another_tile_takes_its_marks_away()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        u.Set_Ice();
        u.Set_Weak();
        var weak = u.CurrentWeakEffect!;
        u.Set_PlaceOnTile(g.B.TileManager.TileIndexes[3]);
        Assert.False(u.IsOnCC());
        Assert.False(weak.ActiveSelf);
        Assert.Null(u.CurrentIceEffect);
    }

    /// <summary>
    /// The pick is random, so it is repeated ten times: if the frozen unit could be chosen, one try
    /// would often miss it. With every unit cursed the answer is null, which callers have to
    /// expect.
    /// </summary>
    [Fact]
    public void An_elite_curse_picks_a_unit_that_is_not_already_cursed()
    {
        var g = Battle();
        var a = Place(g, UnitType.Swordsman, UnitGrade.D, 0);
        var b = Place(g, UnitType.Archer, UnitGrade.D, 1);
        a.Set_Ice();
        for (int i = 0; i < 10; i++) Assert.Same(b, g.B.UnitManager.Get_RandomUnitNoneCCOnTile());
        b.Set_Weak();
        Assert.Null(g.B.UnitManager.Get_RandomUnitNoneCCOnTile());
    }
}
