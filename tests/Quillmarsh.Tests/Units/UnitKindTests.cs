/*
 * Plays the real unit classes in a quiet battle and checks what each kind's attack, cast and
 * arcana cards do to enemies. A typical test creates a unit with Kind, puts a standing enemy under
 * it, steps the game and reads the result from the health lost, the active pool objects or the
 * unit's counters. Some tests set card fields by hand and stop the "Cycle" routine, so that
 * exactly one attack or cast happens. Damage is compared in exact multiples of the kind's grade D
 * damage, so a changed seed value breaks these tests too.
 */
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Units;
using static Quillmarsh.Tests.Units.UnitFixtures;

namespace Quillmarsh.Tests.Units;

public class UnitKindTests
{
    /// <summary>
    /// Builds the unit through the factory and places it as a card would be. The cast throws if the
    /// factory returns another class. Units that share a board need different slots.
    /// </summary>
    private static T Kind<T>(TestGame g, UnitType type, UnitGrade grade = UnitGrade.D, int slot = 0) where T : UnitBase
    {
        var u = (T)UnitFactory.Create(g.B, type);
        u.CreateUnitModelOnTile(new UnitData(g.B, type, grade), g.B.TileManager.TileIndexes[slot]);
        return u;
    }

    /// <summary>
    /// Adds the card once per level, then has the unit read its cards again; adding them to the
    /// manager is only half of the work.
    /// </summary>
    private static void Card(TestGame g, UnitBase u, ArcanaCardType card, int levels = 1)
    {
        for (int i = 0; i < levels; i++) g.B.arcanaCardManager.Add_Card(card);
        u.Update_ArcanaCardEffects();
    }

    [Fact]
    public void The_factory_makes_each_kind_with_its_own_class()
    {
        var g = Battle();
        var expected = new[] { typeof(UnitSwordMan), typeof(UnitArcher), typeof(UnitMagician), typeof(UnitAxeMan), typeof(UnitCannonMan),
            typeof(UnitMagicSwordMan), typeof(UnitBerserker), typeof(UnitSpearMan), typeof(UnitWizard) };
        // IsType demands the exact class, so a subclass or a shared base would fail. The array
        // position is the UnitType number.
        for (int i = 0; i < 9; i++) Assert.IsType(expected[i], UnitFactory.Create(g.B, (UnitType)i));
        Assert.Equal("unitType", Assert.Throws<ArgumentOutOfRangeException>(() => UnitFactory.Create(g.B, (UnitType)9)).ParamName);
    }

    [Fact]
    public void A_swordsman_without_the_bash_card_slashes_and_hits_a_moment_later()
    {
        var g = Battle();
        var u = Kind<UnitSwordMan>(g, UnitType.Swordsman);
        var e = EnemyAt(g, Vector3.Zero);
        StandOn(u, e);
        bool bashed = false;
        // 240 steps are four seconds. At 1.5 attacks a second about six swings fit, and the test
        // asks for at least four hits.
        for (int i = 0; i < 240; i++)
        {
            g.Step();
            if (u.AttackAnim.Current?.Name == "SpecialAttack1") bashed = true;
        }
        Assert.False(bashed);
        Assert.True(Lost(e) >= 40f * 4);
        // A bash hit of 50 would leave a remainder of 10, so whole multiples of 40 mean plain
        // slashes.
        Assert.Equal(0f, Lost(e) % 40f);
    }

    [Fact]
    public void A_swordsman_with_the_bash_card_bashes_each_new_target_once()
    {
        var g = Battle();
        var u = Kind<UnitSwordMan>(g, UnitType.Swordsman);
        Card(g, u, ArcanaCardType.Swordsman_Bash); // level 1: 1.25 times, no blast
        var e = EnemyAt(g, Vector3.Zero);
        StandOn(u, e);
        var clips = new List<string>();
        var hits = new List<float>();
        string? last = null;
        float lost = 0f;
        for (int i = 0; i < 200; i++)
        {
            g.Step();
            var name = u.AttackAnim.Current?.Name;
            // The "or" belongs to the pattern, so both clip names are subject to the name != last
            // test. A clip is noted only when it starts, and a second "Attack" counts because the
            // name changes in between.
            if (name != last && name is "Attack" or "SpecialAttack1") clips.Add(name!);
            last = name;
            // The health lost since the last step is one hit, as long as no two hits land in the
            // same step.
            if (Lost(e) != lost) { hits.Add(Lost(e) - lost); lost = Lost(e); }
        }
        Assert.Equal("SpecialAttack1", clips[0]);
        Assert.True(clips.Count >= 3);
        // The enemy stays the same throughout, so after the opening bash only ordinary attacks may
        // follow.
        Assert.All(clips.Skip(1), c => Assert.Equal("Attack", c));
        Assert.Equal(50f, hits[0]); // 40 × 1.25
        Assert.All(hits.Skip(1), h => Assert.Equal(40f, h));
    }

    [Fact]
    public void An_archer_at_multishot_level_0_fires_single_arrows_and_an_aspd_value_of_1_changes_nothing()
    {
        var g = Battle();
        var u = Kind<UnitArcher>(g, UnitType.Archer);
        Assert.False(u.hasMultishot);
        Assert.Equal(1, u.multishotAmount);
        Assert.False(u.hasASPDBuff);
        Assert.Equal(1.5f, u.AttackSpeed);
        var e = EnemyAt(g, new Vector3(0f, 0f, 0.3f));
        StandOn(u, e);
        Assert.True(g.RunUntil(() => u.ArrowPS.Get_TotalActivePoolObjectCount() > 0, 2f));
        // Checked while an arrow is in the air, when a multishot would have its own arrows active
        // as well.
        Assert.Equal(0, u.MultishotPS.Get_TotalActivePoolObjectCount());
        g.Run(1f);
        Assert.True(Lost(e) >= 32f);
    }

    [Fact]
    public void A_critical_axe_that_bounces_twice_grows_the_radar_two_stacks_at_the_throw_and_two_per_hit()
    {
        var g = Battle();
        var u = Kind<UnitAxeMan>(g, UnitType.AxeMan);
        u.StopRoutine("Cycle"); // the test throws by hand
        u.hasConviction = true;
        u.ConvictionScaleRate = 0.05f;
        u.CriticalHitChance = 1f;
        var a = EnemyAt(g, Vector3.Zero);
        var b = EnemyAt(g, new Vector3(1f, 0f, 0f));
        var c = EnemyAt(g, new Vector3(1.5f, 0f, 0f));
        u.TargetEnemy = a;
        u.BounceCount = 2;
        u.Attack();
        // The critical throw alone gives two stacks, before anything has been hit.
        Assert.Equal(2, u.UR.ScaleStack);
        Assert.True(g.RunUntil(() => u.AxePS.Get_TotalActivePoolObjectCount() == 0, 3f));
        // Two bounces make three hits: 2 for the throw + 3 × 2 = 8. The wait for an empty pool
        // ensures the last hit has been counted.
        Assert.Equal(8, u.UR.ScaleStack);
        Assert.Equal((92f, 92f, 92f), (Lost(a), Lost(b), Lost(c))); // 46, doubled by the crit
        u.TargetEnemy = a;
        u.Attack();
        Assert.True(g.RunUntil(() => u.AxePS.Get_TotalActivePoolObjectCount() == 0, 3f));
        // Even the throw and a single hit would bring 8 to 12, so 10 is the ceiling.
        Assert.Equal(10, u.UR.ScaleStack);
    }

    [Fact]
    public void A_spearman_whose_target_died_in_the_wind_up_still_throws_toward_where_it_was()
    {
        var g = Battle();
        var u = Kind<UnitSpearMan>(g, UnitType.SpearMan);
        var e = EnemyAt(g, Vector3.Zero);
        StandOn(u, e);
        Assert.True(g.RunUntil(() => u.IsAttacking, 2f));
        // Killed after the attack has begun but before the spear leaves, so the throw must manage
        // without a living target.
        Kill(e);
        Assert.True(g.RunUntil(() => u.SpearPS.Get_TotalActivePoolObjectCount() == 1, 1f));
    }

    [Fact]
    public void A_berserker_without_rage_cards_never_gains_rage_and_deals_plain_hits()
    {
        var g = Battle();
        var u = Kind<UnitBerserker>(g, UnitType.Berserker);
        var e = EnemyAt(g, Vector3.Zero);
        StandOn(u, e);
        g.Run(5f);
        Assert.Equal(0, u.rageStack);
        Assert.False(u.RageStackText.ActiveSelf);
        Assert.True(Lost(e) > 0f);
        // 85 is the grade D damage; a hit raised by a rage bonus would in general leave a
        // remainder.
        Assert.Equal(0f, Lost(e) % 85f);
    }

    /// <summary>
    /// With frenzy a hit consumes 0.75 of the 100 stacks and 25 stay. Without it the rate is
    /// ignored and the full stack is spent.
    /// </summary>
    [Theory]
    [InlineData(true, 0.75f, 25)]
    [InlineData(false, 0.75f, 0)]
    public void A_full_rage_hit_is_ten_fold_and_frenzy_keeps_what_it_does_not_consume(bool frenzy, float consume, int left)
    {
        var g = Battle();
        var u = Kind<UnitBerserker>(g, UnitType.Berserker);
        var e = EnemyAt(g, Vector3.Zero);
        u.hasFrenzy = frenzy;
        u.FrenzyRageStackConsumeRate = consume;
        u.rageStack = 150;
        // The setter caps the stack at 100, so 150 counts as full rage.
        Assert.Equal(100, u.rageStack);
        u.TargetEnemy = e;
        // Strikes at once, without waiting for a swing. Damage uses the rage held before the hit,
        // 85 × 10 = 850, and the stack is reduced as part of the same call.
        u.OnAttackPoint();
        Assert.Equal(850f, Lost(e));
        Assert.Equal(left, u.rageStack);
    }

    [Fact]
    public void The_berserk_card_fills_rage_every_second()
    {
        var g = Battle();
        var u = Kind<UnitBerserker>(g, UnitType.Berserker);
        Card(g, u, ArcanaCardType.Berserker_RageDMG);
        Assert.True(u.IsRechargeRunning);
        Assert.True(u.RageStackText.ActiveSelf);
        // The extra 0.02 seconds is slightly more than one step, enough for the third tick to land
        // and far too short for a fourth. No enemy is present, so nothing spends the rage.
        g.Run(3.02f);
        Assert.Equal(3 * u.BerserkRageRechargeStackCount, u.rageStack);
    }

    [Fact]
    public void A_magician_with_the_split_card_throws_half_strength_balls()
    {
        var g = Battle();
        var u = Kind<UnitMagician>(g, UnitType.Magician);
        Card(g, u, ArcanaCardType.Magician_Split);
        int balls = u.splitAmount;
        Assert.True(balls > 1);
        var e = EnemyAt(g, Vector3.Zero);
        StandOn(u, e);
        Assert.True(g.RunUntil(() => Lost(e) > 0f, 5f));
        // The wait above ends at the first ball's hit; this second lets the others land, yet is
        // too short for another volley to add damage.
        g.Run(1f);
        Assert.Equal(balls * 35f, Lost(e)); // every ball goes at the one enemy in sight
    }

    [Fact]
    public void Cards_taken_during_a_cast_wait_for_the_next_cast()
    {
        var g = Battle();
        var u = Kind<UnitMagician>(g, UnitType.Magician);
        var e = EnemyAt(g, Vector3.Zero);
        StandOn(u, e);
        Assert.True(g.RunUntil(() => u.MagicianStatus == MagicianStatus.Cast, 2f));
        // Taken while the cast is already running, which is the moment under test.
        Card(g, u, ArcanaCardType.Magician_Split);
        Assert.True(g.RunUntil(() => Lost(e) > 0f, 5f));
        g.Run(0.5f);
        // One full ball of 70. Had the split applied to this cast, the loss would be a multiple of
        // 35 for several balls.
        Assert.Equal(70f, Lost(e));
        Assert.True(u.hasSplit);
    }

    [Fact]
    public void Gatling_slashes_at_one_enemy_reach_five_stacks_and_lose_them_on_another()
    {
        var g = Battle();
        var u = Kind<UnitMagicSwordMan>(g, UnitType.MagicSwordMan);
        u.hasMagicTheGatling = true;
        u.MagicTheGatlingValue = 0.1f;
        var a = EnemyAt(g, Vector3.Zero);
        StandOn(u, a);
        Assert.True(g.RunUntil(() => u.MagicTheGatlingCount == 5, 15f));
        // The first stack adds no speed: 1 + 0.1 × (5 - 1) = 1.4.
        Assert.Equal(1.4f, u.ExtraAttackSpeedMultiplier, 4);
        g.Run(1.5f);
        // More slashes have landed by now, so this shows that the count stops at five.
        Assert.Equal(5, u.MagicTheGatlingCount);
        // Spawned before the first enemy dies, so the unit has a new target within reach straight
        // away.
        var b = EnemyAt(g, u.Position);
        Kill(a);
        Assert.True(g.RunUntil(() => u.TargetEnemy == b && u.MagicianStatus == MagicianStatus.Fire, 3f));
        Assert.Equal(0, u.MagicTheGatlingCount);
    }

    [Fact]
    public void A_magic_swordsman_cast_gives_ten_slashes_then_casts_again()
    {
        var g = Battle();
        var u = Kind<UnitMagicSwordMan>(g, UnitType.MagicSwordMan);
        var e = EnemyAt(g, Vector3.Zero);
        StandOn(u, e);
        // AttackCount holds the slashes left from a cast: it is filled to 10 and runs down to 0.
        Assert.True(g.RunUntil(() => u.AttackCount == 10, 5f));
        Assert.True(g.RunUntil(() => u.AttackCount == 0, 15f));
        // Read as soon as the count reaches 0, so the tenth slash must already have dealt its 35.
        Assert.Equal(10 * 35f, Lost(e));
        Assert.True(g.RunUntil(() => u.MagicianStatus == MagicianStatus.Cast, 3f));
    }

    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 12)]
    public void A_wizard_with_a_minimum_of_five_calls_six_meteors_or_twelve_on_a_double_call(bool doubled, int meteors)
    {
        var g = Battle();
        var u = Kind<UnitWizard>(g, UnitType.Wizard);
        var e = EnemyAt(g, Vector3.Zero);
        StandOn(u, e);
        // Two steps give the radar time to see the enemy before the cycle is stopped.
        g.Step(2);
        u.StopRoutine("Cycle"); // only this one cast
        u.hasRapper = true;
        u.MeteorMinimumCount = 5;
        u.hasDoubleCall = doubled;
        // Set in both cases, so only hasDoubleCall decides whether the call is doubled.
        u.DoubleCallChance = 1f;
        // Starts the summon directly, skipping the casting time.
        u.OnMagicCastEnd();
        // The minimum of 5 gives 6 meteors with one enemy in sight, and a double call makes that
        // 12.
        Assert.Equal(meteors, u.MeteorsLeft);
        Assert.True(g.RunUntil(() => !u.IsSummoning, 6f));
        Assert.Equal(MagicianStatus.Fire, u.MagicianStatus);
        // Summoning ends when the last meteor has been called, not when it lands, so the fall
        // needs time of its own.
        g.Run(2f);
        Assert.Equal(meteors * 65f, Lost(e));
    }

    [Fact]
    public void A_wizard_whose_sight_empties_mid_summon_calls_fewer_meteors_and_ends_the_cast()
    {
        var g = Battle();
        var u = Kind<UnitWizard>(g, UnitType.Wizard);
        var e = EnemyAt(g, Vector3.Zero);
        StandOn(u, e);
        g.Step(2);
        u.StopRoutine("Cycle");
        u.hasRapper = true;
        u.MeteorMinimumCount = 5;
        u.OnMagicCastEnd();
        g.Step(2);
        Assert.Equal(5, u.MeteorsLeft);
        // Tells the unit that its sight is empty while the enemy really stays put, so a meteor
        // already on its way can still hit it.
        u.OnEnemyDisappearedOnSight(e);
        Assert.True(g.RunUntil(() => !u.IsSummoning, 2f));
        Assert.Equal(MagicianStatus.Fire, u.MagicianStatus);
        g.Run(2f);
        // Only the one meteor called before sight was lost does damage; the five still waiting are
        // dropped.
        Assert.Equal(65f, Lost(e));
    }

    [Fact]
    public void The_developer_key_places_units_on_free_tiles_a_grade_higher_each_time()
    {
        var g = Battle();
        var tm = g.B.TestManager;
        var grades = new List<UnitGrade>();
        // Twelve tries are one more than the eleven grades, so on a board with enough tiles the
        // last unit wraps round to the first grade.
        for (int i = 0; i < 12; i++)
        {
            var u = tm.Dev_PlaceUnit();
            // Null means that no tile was free, which is a normal end on a small board.
            if (u == null) break;
            grades.Add(u.UnitData.UnitGrade);
            Assert.True(u.ActiveInHierarchy);
            Assert.Same(u, g.B.TileManager.Get_UnitBaseOnTileIndex(u.LastPlacedTileIndex));
        }
        int n = Math.Min(12, g.B.TileManager.TileIndexes.Count);
        Assert.Equal(Enumerable.Range(0, n).Select(i => (UnitGrade)(i % 11)), grades);
        Assert.Equal(n, g.B.UnitManager.UnitsOnBoard.Count);
    }

    [Fact]
    public void A_mixed_board_fights_a_wave_and_kills_enemies()
    {
        var g = Battle();
        // Each kind gets its own tile, and a board with fewer than nine tiles simply gets fewer
        // kinds.
        for (int i = 0; i < Math.Min(9, g.B.TileManager.TileIndexes.Count); i++)
            Kind<UnitBase>(g, (UnitType)i, UnitGrade.S, i);
        var em = g.B.EnemyManager;
        for (int i = 0; i < 12; i++) { em.SpawnEnemyRoute(EnemyType.Normal, 0); g.Run(0.8f); }
        g.Run(20f);
        Assert.True(g.B.UnitManager.UnitsOnBoard.Sum(u => u.KillCount) > 0);
    }

    /// <summary>The archer's speed card lifts its attack speed by the card's multiplier, and the delay between attacks with it.</summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.15f)]
    [InlineData(3, 1.5f)]
    public void The_archer_speed_card_reaches_the_attack_speed(int levels, float multiplier)
    {
        var g = Battle();
        var u = Kind<UnitArcher>(g, UnitType.Archer);
        float speed = u.UnitData.AttackSpeed;
        Assert.Equal(speed, u.AttackSpeed, 5);
        Card(g, u, ArcanaCardType.Archer_ASPD, levels);
        // The multiplier works on the card's own speed: three levels give 1.5 × 1.5 = 2.25 attacks
        // a second, a delay of about 0.444 seconds.
        Assert.Equal(speed * multiplier, u.AttackSpeed, 4);
        Assert.Equal(1f / (speed * multiplier), u.AttackDelaySeconds, 4);
    }

    /// <summary>
    /// Whatever sets the extra attack-speed multiplier (a card, a buff), the unit really attacks that much more
    /// often: a swordsman's 1.5 attacks a second become 1.5 times the multiplier, seen in the frames it attacks on.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]   // none set: the kind's own speed
    [InlineData(1.5f, 1.5f)]
    [InlineData(2f, 2f)]
    public void An_extra_attack_speed_multiplier_reaches_the_attack_rate(float extra, float factor)
    {
        var g = Battle();
        // A ProbeUnit only records its attack frames and deals no damage, so the enemy lives
        // through the whole run.
        var u = Place(g, UnitType.Swordsman);
        u.ExtraAttackSpeedMultiplier = extra;
        // Setting the multiplier is not enough; the speed is worked out again here, and 0 is
        // treated as no multiplier rather than as a standstill.
        u.Update_AttackSpeed();
        Assert.Equal(1.5f * factor, u.AttackSpeed, 4);
        var e = StandingEnemy(g);
        StandOn(u, e);
        g.Step(660);
        // Also keeps the division below from using a zero or tiny count.
        Assert.True(u.AttackFrames.Count >= 6, $"only {u.AttackFrames.Count} attacks");
        // The first attack is left out because its timing depends on when the enemy was noticed.
        // From the second attack to the last there are Count - 2 gaps.
        double interval = (u.AttackFrames[^1] - u.AttackFrames[1]) / (double)(u.AttackFrames.Count - 2);
        // sixty steps a second: the delay's steps, then the cycle's own frame
        double steps = 60 / (1.5 * factor);
        // At a factor of 2 the unit makes 3 attacks a second, so a gap of 20 to 22 steps passes.
        Assert.InRange(interval, steps, steps + 2);
    }
}
