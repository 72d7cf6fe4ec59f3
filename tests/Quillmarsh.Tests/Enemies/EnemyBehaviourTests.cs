/*
 * Checks how an enemy behaves from spawning to its return to the pool: walking, damage, time
 * bombs, bleeding, lava, elite casting, and the boss banner with its time limit. Tests take a
 * quiet game from EnemyFixtures, spawn enemies by hand, call the effect methods directly and
 * advance the world with Step, Run or RunUntil. Since time moves only through those calls, in
 * steps of 1/60 second, tests can count steps or look just before and just after a deadline.
 * Damage is read from the enemy's health, from the manager's damage event or from the damage
 * record that was passed in.
 */
using CsCheck;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;
using static Quillmarsh.Tests.Enemies.EnemyFixtures;

namespace Quillmarsh.Tests.Enemies;

public class EnemyBehaviourTests
{
    /// <summary>
    /// The wave has to be set before the spawn, because the enemy takes its health from it. On Easy
    /// that is 100 per wave: 100 at wave 1, 900 at wave 9. Tests with many small hits or long walks
    /// therefore ask for a later wave.
    /// </summary>
    private static (TestGame G, Enemy E) OneEnemy(int wave = 1, MapDifficulty d = MapDifficulty.Easy, int map = 0)
    {
        var g = QuietNormal(d, map);
        g.B.GameManager.CurWave = wave;
        return (g, g.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0));
    }

    /// <summary>Counts the hits the enemy takes from now on.</summary>
    private static List<float> Hits(TestGame g, Enemy e)
    {
        // The event covers the whole board, so the data is matched with the enemy's own last hit.
        // This relies on LastDamageData being set before the event is raised. Hits taken before
        // this call are not in the list.
        var hits = new List<float>();
        g.B.EnemyManager.EnemyTakingDamage += (_, d) => { if (d == e.LastDamageData) hits.Add(d.Damage); };
        return hits;
    }

    // ---- set-up and walking -------------------------------------------------------------------

    [Fact]
    public void A_spawned_enemy_stands_on_the_first_waypoint_facing_the_second_at_its_own_size()
    {
        // Pins the starting state that the other tests build on. The enemy stands on waypoint 0,
        // so its next target is 1, and its model already has the angle of its heading, without a
        // turn. Health bar and counters stay hidden until something happens to it.
        var (g, e) = OneEnemy(wave: 5);
        var wp = g.B.MapManager.Get_EnemyWaypointPositions(0);
        Assert.Equal(wp[0], e.WorldPosition);
        Assert.Equal(1, e.NextWayPoint);
        Assert.Equal(e.Get_HeadingDirection(wp[1]), e.Heading);
        Assert.Equal(Enemy.Get_HeadingAngle(e.Heading), e.ModelYaw);
        Assert.Equal((500, 500f, false), (e.MaxHP, e.CurHP, e.IsDead));
        Assert.Equal(0.75f, e.MoveSpeed);
        Assert.Equal(new Vector3(0.425f), e.ModelTR.LocalScale);
        Assert.Equal(new Vector3(0.425f, 1.425f, 0.425f), e.ColliderSize);
        Assert.Equal(0.3f * 1.425f, e.ColliderCenter.Y, 5);
        Assert.Equal(0.925f, e.HPGauge.LocalPosition.Y, 5);
        Assert.False(e.HPGauge.ActiveSelf);
        Assert.False(e.EnemyBleedingGroup.ActiveSelf);
        Assert.False(e.EnemyTimeBombGroup.ActiveSelf);
        Assert.Null(e.EliteIconGroup);
        Assert.Equal((Enemy.EnemyTag, Enemy.LayerIndex), (e.Tag, e.Layer));
    }

    /// <summary>
    /// Sideways is decided first: more than 0.2 across gives Right or Left even if the way ahead is
    /// longer, as with (0.21, 5). Only then does more than 0.2 forward give Up, and whatever is
    /// left is Down.
    /// </summary>
    [Theory]
    [InlineData(0.21f, 0f, Enemy.HeadingDirection.Right)]
    [InlineData(0.21f, 5f, Enemy.HeadingDirection.Right)]
    [InlineData(-0.21f, -5f, Enemy.HeadingDirection.Left)]
    [InlineData(0.2f, 5f, Enemy.HeadingDirection.Up)]      // 0.2 across is still straight ahead
    [InlineData(-0.2f, 0.21f, Enemy.HeadingDirection.Up)]
    [InlineData(0f, 0.2f, Enemy.HeadingDirection.Down)]     // nothing clearly anywhere: down
    [InlineData(0.19f, -3f, Enemy.HeadingDirection.Down)]
    [InlineData(0f, 0f, Enemy.HeadingDirection.Down)]
    public void The_heading_picks_right_left_up_down_with_a_dead_zone_of_0_2(float dx, float dz, Enemy.HeadingDirection heading)
    {
        var (_, e) = OneEnemy();
        Assert.Equal(heading, e.Get_HeadingDirection(e.WorldPosition + new Vector3(dx, 0f, dz)));
    }

    [Theory]
    [InlineData(Enemy.HeadingDirection.Down, 180f)]
    [InlineData(Enemy.HeadingDirection.Right, 90f)]
    [InlineData(Enemy.HeadingDirection.Up, 0f)]
    [InlineData(Enemy.HeadingDirection.Left, -90f)]
    public void Each_heading_has_its_turn(Enemy.HeadingDirection heading, float angle)
    {
        Assert.Equal(angle, Enemy.Get_HeadingAngle(heading));
        // The four headings use the values 0 to 3, so 4 is the first one without an angle; it must
        // throw and not fall back to some direction.
        Assert.Throws<ArgumentOutOfRangeException>(() => Enemy.Get_HeadingAngle((Enemy.HeadingDirection)4));
    }

    [Fact]
    public void An_enemy_walks_past_a_waypoint_without_snapping_and_turns_from_where_it_stands()
    {
        var (g, e) = OneEnemy(wave: 30, d: MapDifficulty.Hard); // 2 units a second: a big step
        var wp = e.WaypointPositions;
        var start = e.WorldPosition;
        var heading = e.Heading;
        // The farthest an enemy can move in one step, and so the farthest it can be past a
        // waypoint when it notices that it has arrived.
        float step = e.MoveSpeed * Clock.Step;
        Assert.True(g.RunUntil(() => e.NextWayPoint == 2, 10f));
        var p = e.WorldPosition;
        // How far the enemy has gone beyond the waypoint, measured along its heading and positive
        // once past it. Walking Down lowers Z, so there the waypoint's Z comes first.
        float along = heading switch
        {
            Enemy.HeadingDirection.Down => wp[1].Z - p.Z,
            Enemy.HeadingDirection.Up => p.Z - wp[1].Z,
            Enemy.HeadingDirection.Right => p.X - wp[1].X,
            _ => wp[1].X - p.X,
        };
        Assert.InRange(along, 0f, step);
        Assert.NotEqual(wp[1], p); // it was not moved onto the waypoint
        // across the walking axis it never moved
        if (heading is Enemy.HeadingDirection.Down or Enemy.HeadingDirection.Up) Assert.Equal(start.X, p.X);
        else Assert.Equal(start.Z, p.Z);
        // The new heading is worked out from the overshot position, not from the waypoint, so
        // small offsets are carried along; the dead zone of 0.2 keeps them from changing the
        // direction.
        Assert.Equal(e.Get_HeadingDirection(wp[2]), e.Heading);
    }

    [Fact]
    public void After_the_last_waypoint_an_enemy_walks_back_to_the_first_and_keeps_looping()
    {
        var (g, e) = OneEnemy(wave: 9);
        int n = e.WaypointPositions.Count;
        var visited = new List<int> { e.NextWayPoint };
        // Records a target only when it changes. With four waypoints the list becomes 1, 2, 3, 0,
        // 1, five entries for n + 1, which proves that the route closes and starts over.
        Assert.True(g.RunUntil(() =>
        {
            if (e.NextWayPoint != visited[^1]) visited.Add(e.NextWayPoint);
            return visited.Count == n + 1;
        }, 120f));
        Assert.Equal(Enumerable.Range(1, n - 1).Append(0).Append(1), visited);
        Assert.False(e.IsDead);
        var wp = e.WaypointPositions;
        // it stays on the road: never more than a step and the dead zone away from the route's corners' lines
        Assert.True(Math.Abs(e.WorldPosition.X - wp[0].X) < 0.25f || Math.Abs(e.WorldPosition.Z - wp[0].Z) < 0.25f
                    || Math.Abs(e.WorldPosition.X - wp[1].X) < 0.25f || Math.Abs(e.WorldPosition.Z - wp[1].Z) < 0.25f);
    }

    [Fact]
    public void The_model_turns_the_short_way_over_0_4_s_at_an_even_pace()
    {
        var (g, e) = OneEnemy(wave: 9);
        // walk to the first corner at which the heading changes
        var before = e.Heading;
        Assert.True(g.RunUntil(() => e.Heading != before, 30f));
        float from = Enemy.Get_HeadingAngle(before);
        float to = Enemy.Get_HeadingAngle(e.Heading);
        // Brings the difference into the range from -180 to below 180, which is the short way
        // round. From Left (-90) to Down (180) the plain difference is 270; (270 + 540) % 360 -
        // 180 gives -90.
        float delta = ((to - from) % 360f + 540f) % 360f - 180f;
        Assert.True(Math.Abs(delta) <= 180f);
        var yaws = new List<float> { e.ModelYaw };
        // The turn takes 0.4 s, which is 24 steps. One of them was already spent on arrival, so
        // entry 23 is the finished turn and entry 24 shows that the model then stands still.
        for (int i = 0; i < 24; i++) { g.Step(); yaws.Add(e.ModelYaw); }
        // the arrival step already took the first 1/24 of the turn
        Assert.Equal(from + delta / 24f, yaws[0], 2);
        Assert.Equal(from + delta * 12f / 24f, yaws[11], 2);
        Assert.Equal(from + delta, yaws[23], 2);
        Assert.Equal(yaws[23], yaws[24]);
        // The final angle may differ from the nominal one by a full circle, as -180 does from 180,
        // so the two are compared modulo 360.
        Assert.Equal(0f, ((yaws[24] - to) % 360f + 360f) % 360f, 2);
    }

    // ---- damage -------------------------------------------------------------------------------

    [Fact]
    public void A_hit_works_on_a_copy_and_shows_the_health_bar()
    {
        // At wave 2 the enemy has 200 health, so a hit of 50 leaves 150 and the bar is filled to
        // 0.75. The record belongs to the attacker and may be used for further hits, so the enemy
        // must leave it as it was.
        var (g, e) = OneEnemy(wave: 2);
        var unit = new TestUnit(g.B);
        var record = new DamageData(50f, true, false, unit);
        var seen = new List<(Vector3 Position, float Damage, bool Crit)>();
        g.B.EnemyManager.EnemyTakingDamage += (p, d) => seen.Add((p, d.Damage, d.IsCrit));
        e.OnTakeDamage(record);
        Assert.Equal(150f, e.CurHP);
        Assert.Equal(50f, record.Damage);
        var copy = e.LastDamageData!;
        Assert.NotSame(record, copy);
        Assert.Equal((50f, true, false), (copy.Damage, copy.IsCrit, copy.IsTriple));
        Assert.Same(unit, copy.SourceUnitBase);
        Assert.Equal(new[] { (e.WorldPosition, 50f, true) }, seen);
        Assert.True(e.HPGauge.ActiveSelf);
        Assert.Equal(new Vector2(0.75f, 0.15f), e.HPGauge.FillSize);
    }

    [Fact]
    public void A_hit_to_exactly_zero_kills_and_a_dead_enemy_takes_no_more()
    {
        var (g, e) = OneEnemy();
        // 60 and 40 add up to exactly the 100 health of wave 1, so the check for death has to
        // include zero.
        e.OnTakeDamage(Hit(60f));
        Assert.False(e.IsDead);
        e.OnTakeDamage(Hit(40f));
        Assert.True(e.IsDead);
        Assert.False(e.ActiveSelf);
        // Read after the kill, so a reward for it is already included. A second hit must not pay
        // again, lower the health below zero or replace the last hit.
        float gold = g.B.DataManager.Gold;
        var last = e.LastDamageData;
        e.OnTakeDamage(Hit(40f));
        Assert.Equal(0f, e.CurHP);
        Assert.Equal(gold, g.B.DataManager.Gold);
        Assert.Same(last, e.LastDamageData);
    }

    [Theory]
    [InlineData(UnitType.Archer, SFXType.Enemy_Hit_Arrow)]
    [InlineData(UnitType.AxeMan, SFXType.Enemy_Hit_Axe)]
    [InlineData(UnitType.SpearMan, SFXType.Enemy_Hit_Spear)]
    [InlineData(UnitType.Swordsman, null)]
    [InlineData(UnitType.CannonMan, null)]
    [InlineData(UnitType.Wizard, null)]
    public void Arrows_axes_and_spears_are_heard_on_a_hit(UnitType type, SFXType? sound)
    {
        // Null means that the hit itself makes no sound for that kind of unit.
        Assert.Equal(sound, Enemy.Get_HitSound(type));
    }

    [Fact]
    public void The_health_bar_hides_at_full_health_and_counts_a_negative_rate_as_empty()
    {
        var (_, e) = OneEnemy();
        var bar = e.HPGauge;
        // A rate below zero is drawn as an empty bar, not with a negative width, and the bar stays
        // visible. Only a rate of 1 hides it; 0.999 does not.
        bar.UpdateGauge(-0.5f);
        Assert.Equal(new Vector2(0f, 0.15f), bar.FillSize);
        Assert.True(bar.ActiveSelf);
        bar.UpdateGauge(0.999f);
        Assert.True(bar.ActiveSelf);
        bar.UpdateGauge(1f);
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void The_four_channel_colour_blend_is_the_channel_by_channel_blend_to_the_last_bit()
    {
        // the flash and the bar blend all four channels at once; a fused or reordered step would shift
        // a colour by a bit and part the pictures from what they were
        var f = Gen.Float[-2f, 2f];
        // Eight random floats make two colours. The blend factor comes from the same range of -2
        // to 2, so values outside 0 to 1 are compared too.
        Gen.Select(f.Array[8], f).Sample((v, t) =>
        {
            var a = new Rgba(v[0], v[1], v[2], v[3]);
            var b = new Rgba(v[4], v[5], v[6], v[7]);
            var want = new Rgba(MathUtil.Lerp(a.R, b.R, t), MathUtil.Lerp(a.G, b.G, t), MathUtil.Lerp(a.B, b.B, t), MathUtil.Lerp(a.A, b.A, t));
            var got = EnemyLooks.Lerp(a, b, t);
            // Comparing the bit patterns also tells 0 from -0 and leaves no tolerance, which an
            // ordinary float comparison would not do.
            Assert.Equal(
                new[] { want.R, want.G, want.B, want.A }.Select(BitConverter.SingleToInt32Bits),
                new[] { got.R, got.G, got.B, got.A }.Select(BitConverter.SingleToInt32Bits));
        });
    }

    [Fact]
    public void Hits_and_steps_of_a_walking_enemy_allocate_nothing()
    {
        var (g, e) = OneEnemy(wave: 30, d: MapDifficulty.Crazy);
        // a thousand hits without a single world step would pile up floating numbers; they have their own check
        g.B.UIManager.SettingsPopupPanel.IsDamageShow = false;
        var record = Hit(1f, new TestUnit(g.B));
        // The first hundred rounds let one-time allocations happen, such as those of the first
        // call, before the measurement begins.
        for (int i = 0; i < 100; i++) { e.OnTakeDamage(record); e.Update(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The enemy is updated directly, not through a world step, so the byte count covers only
        // its own work. It needs the health of a late wave to live through 1100 hits; a dead enemy
        // would skip the code being measured.
        for (int i = 0; i < 1000; i++) { e.OnTakeDamage(record); e.Update(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // ---- time bombs ---------------------------------------------------------------------------

    private static int Explosions(TestGame g) => g.B.FXManager.TimeBombExplosionPS.Get_TotalActivePoolObjectCount();

    [Fact]
    public void A_time_bomb_makes_the_given_record_half_as_strong_again_and_goes_off_after_10_s()
    {
        var (g, e) = OneEnemy();
        var record = Hit(100f);
        // Attaching the bomb multiplies the damage in the passed record by 1.5, from 100 to 150,
        // and keeps that record for the explosion. Callers must therefore not share it with other
        // hits.
        e.OnTakeDamageByCannonMan(record, 2);
        Assert.Equal(150f, record.Damage); // the caller's own record
        Assert.Equal(100f, e.CurHP);        // the cannon hit itself does no damage here
        Assert.True(e.HasAttachedTimeBomb);
        Assert.Equal("10", e.EnemyTimeBombGroup.CountText);
        g.Run(1.05f);
        // The counter rounds the time left up: after 1.05 s there are 8.95 s to go, shown as 9.
        Assert.Equal("9", e.EnemyTimeBombGroup.CountText);
        // Brings the total to 9.95 s, just short of the end, so the bomb must go off within the
        // next 0.1 s and not earlier.
        g.Run(8.9f);
        Assert.Equal(0, Explosions(g));
        Assert.True(g.RunUntil(() => Explosions(g) > 0, 0.1f));
        Assert.False(e.HasAttachedTimeBomb);
        Assert.False(e.EnemyTimeBombGroup.ActiveSelf);
        Assert.Equal(150f, record.Damage);
    }

    [Fact]
    public void A_bomb_going_off_hurts_the_enemies_around_it_with_its_record_and_leaves_those_far_off()
    {
        var (g, e) = OneEnemy();
        // one walks beside the bomb from the start; the other sets out six seconds later, well behind
        var near = g.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
        float hp = near.CurHP;
        // Attaching turns 20 into 30, and both the carrier and its neighbour lose those 30. The
        // amount is small enough that both survive with 70 and their health can be read.
        e.OnTakeDamageByCannonMan(Hit(20f), 1);
        g.Run(6f);
        var far = g.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
        Assert.True(g.RunUntil(() => Explosions(g) > 0, 4.5f));
        Assert.True(Vector3.Distance(far.WorldPosition, e.WorldPosition) > 2f, $"{far.WorldPosition} {e.WorldPosition}");
        // Leaves time for the blast to reach its targets, since the effect can be seen before the
        // damage has been checked.
        g.Run(0.5f);
        Assert.Equal(hp - 30f, near.CurHP, 3); // the record made half as strong again when the bomb went on
        Assert.Equal(hp - 30f, e.CurHP, 3);
        Assert.Equal(hp, far.CurHP);
    }

    [Fact]
    public void Cutting_4_s_from_a_bomb_makes_it_go_off_that_much_sooner_80_percent_stronger()
    {
        var (g, e) = OneEnemy();
        var record = Hit(100f);
        e.OnTakeDamageByCannonMan(record, 1);
        g.Run(1f);
        // Of 10 s, 9 are left; taking 4 away leaves 5, and the counter follows on the next step.
        // The 999 must not show up anywhere, because the first record stays the one that explodes.
        e.OnTakeDamageByCannonMan(Hit(999f), 4); // a second cannon hit only shortens the countdown
        g.Step();
        Assert.Equal("5", e.EnemyTimeBombGroup.CountText);
        g.Run(4.9f);
        Assert.Equal(0, Explosions(g));
        Assert.True(g.RunUntil(() => Explosions(g) > 0, 0.2f));
        Assert.Equal(270f, record.Damage, 3); // 150 x (1 + 0.2 x 4)
    }

    [Fact]
    public void A_cut_longer_than_the_time_left_counts_only_the_time_that_was_left()
    {
        var (g, e) = OneEnemy();
        var record = Hit(100f);
        e.OnTakeDamageByCannonMan(record, 1);
        g.Run(8f);
        e.OnTakeDamageByCannonMan(Hit(1f), 5);
        // The cut of 5 is larger than the 2 s left, so the bomb goes off on the very next step.
        g.Step();
        Assert.Equal(1, Explosions(g));
        // about 2 s were left: 150 x (1 + 0.2 x 2)
        Assert.InRange(record.Damage, 209f, 210.1f);
    }

    /// <summary>
    /// Zero and negative counts must return before anything else happens: no bomb, no counter on
    /// screen and no raised damage in the caller's record.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_bomb_hit_without_a_positive_count_does_nothing(int count)
    {
        var (g, e) = OneEnemy();
        var record = Hit(100f);
        e.OnTakeDamageByCannonMan(record, count);
        Assert.False(e.HasAttachedTimeBomb);
        Assert.Equal(100f, record.Damage);
        Assert.False(e.EnemyTimeBombGroup.ActiveSelf);
    }

    [Fact]
    public void A_bomb_on_an_enemy_that_dies_first_is_lost_with_it()
    {
        var (g, e) = OneEnemy();
        var record = Hit(100f);
        e.OnTakeDamageByCannonMan(record, 1);
        g.Run(2f);
        e.OnTakeDamage(Hit(1000f));
        // Runs well past the moment the bomb would have gone off, so an explosion from a countdown
        // still running would be seen.
        g.Run(10f);
        Assert.Equal(0, Explosions(g));
        Assert.Equal(150f, record.Damage);
        e.OnTakeDamageByCannonMan(Hit(1f), 1); // and a dead enemy takes no new one
        Assert.False(e.HasAttachedTimeBomb);
    }

    // ---- bleeding -----------------------------------------------------------------------------

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(1.0f, 2)]
    [InlineData(1.2f, 3)]
    [InlineData(2.5f, 5)]
    public void A_bleed_of_d_seconds_hits_ceil_d_over_half_a_second_times(float duration, int ticks)
    {
        var (g, e) = OneEnemy(wave: 9);
        var hits = Hits(g, e);
        e.Bleeding(Hit(3f), duration);
        Assert.True(e.IsBleeding);
        // The counter shows whole seconds rounded up, independent of the number of hits: 1.2 s is
        // shown as 2 but hits three times.
        Assert.Equal(((int)MathF.Ceiling(duration)).ToString(CultureInfo.InvariantCulture), e.EnemyBleedingGroup.CountText);
        g.Run(0.5f);
        // Exactly one hit falls within the first half second, even for a bleed of 0.3 s, which is
        // shorter than the interval.
        Assert.Single(hits);
        g.Run(duration + 1f);
        Assert.Equal(ticks, hits.Count);
        Assert.All(hits, h => Assert.Equal(3f, h));
        Assert.False(e.IsBleeding);
        Assert.False(e.EnemyBleedingGroup.ActiveSelf);
        // Wave 9 gives 900 health, so the enemy outlives the bleed and the sum can be checked:
        // five hits of 3 leave 885.
        Assert.Equal(900f - 3f * ticks, e.CurHP);
    }

    [Fact]
    public void A_stronger_bleed_replaces_the_current_one_and_restarts_its_duration()
    {
        var (g, e) = OneEnemy(wave: 9);
        var hits = Hits(g, e);
        e.Bleeding(Hit(5f), 2f);
        g.Run(1f);
        Assert.Equal(new[] { 5f, 5f }, hits);
        var stronger = Hit(8f);
        // The remaining second of the old bleed is dropped and the new one runs its full 2 s,
        // giving four hits of 8. The two effects do not add up.
        e.Bleeding(stronger, 2f);
        Assert.Same(stronger, e.BleedingDamageData); // held as it is, not copied
        g.Run(3f);
        Assert.Equal(new[] { 5f, 5f, 8f, 8f, 8f, 8f }, hits);
        Assert.False(e.IsBleeding);
    }

    /// <summary>
    /// Only strictly greater damage replaces a bleed. The second one lasts 10 s, so if its duration
    /// were taken over there would be far more than the four hits of the first.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(4f)]
    public void An_equal_or_weaker_bleed_is_ignored(float damage)
    {
        var (g, e) = OneEnemy(wave: 9);
        var hits = Hits(g, e);
        var first = Hit(5f);
        e.Bleeding(first, 2f);
        g.Run(0.6f);
        e.Bleeding(Hit(damage), 10f);
        Assert.Same(first, e.BleedingDamageData);
        g.Run(5f);
        Assert.Equal(4, hits.Count);
    }

    [Fact]
    public void A_bleed_on_a_hidden_or_dead_enemy_does_nothing()
    {
        var (g, e) = OneEnemy();
        // Covers the case of a late projectile whose target has already been put away; a bleed
        // started now would be waiting on the model when it is used again.
        g.B.EnemyManager.ResetData(); // back in its pool
        e.Bleeding(Hit(5f), 2f);
        Assert.False(e.IsBleeding);
        var (g2, dead) = OneEnemy();
        dead.OnTakeDamage(Hit(100f));
        dead.Bleeding(Hit(5f), 2f);
        Assert.False(dead.IsBleeding);
    }

    // ---- lava ---------------------------------------------------------------------------------

    [Fact]
    public void In_two_lava_zones_only_the_stronger_burns_at_once_and_every_half_second()
    {
        var (g, e) = OneEnemy(wave: 9);
        var hits = Hits(g, e);
        var weak = new TestLava(5f);
        var strong = new TestLava(8f);
        // Entering the first zone burns at once and starts the half-second rhythm. A later zone
        // only joins the list, so entering it causes no extra hit.
        e.Set_OnLava(weak, true, 0f);
        Assert.Equal(new[] { 5f }, hits);
        e.Set_OnLava(strong, true, 0f);
        Assert.Equal(new[] { 5f }, hits); // the running routine keeps its pace
        g.Run(0.5f);
        Assert.Equal(new[] { 5f, 8f }, hits);
        g.Run(0.5f);
        Assert.Equal(new[] { 5f, 8f, 8f }, hits);
        // The strongest zone is chosen anew at each burn, so after leaving the strong one the weak
        // one takes over at the next interval without a gap.
        e.Set_OnLava(strong, false, 0f);
        g.Run(0.5f);
        Assert.Equal(new[] { 5f, 8f, 8f, 5f }, hits);
        Assert.True(e.IsOnLava);
    }

    [Fact]
    public void Lava_slows_by_the_rate_it_started_with_until_the_last_zone_is_left()
    {
        var (g, e) = OneEnemy(wave: 9);
        var a = new TestLava(1f);
        var b = new TestLava(2f);
        e.Set_OnLava(a, true, 0.5f);
        Assert.Equal(0.5f * e.MoveSpeed, e.CurrentMoveSpeed);
        // The rate is taken when the routine starts, and here it is already running, so the 0.9
        // has no effect.
        e.Set_OnLava(b, true, 0.9f); // not restarted: the first rate stays
        g.Run(1f);
        Assert.Equal(0.5f * e.MoveSpeed, e.CurrentMoveSpeed);
        // Leaving the zone that set the rate does not end the slowing, because another zone is
        // still in the list. Leaving the last one stops the routine and restores the speed at
        // once.
        e.Set_OnLava(a, false, 0f);
        Assert.True(e.IsLavaCoroutineRunning);
        e.Set_OnLava(b, false, 0f);
        Assert.False(e.IsLavaCoroutineRunning);
        Assert.False(e.IsOnLava);
        Assert.Equal(e.MoveSpeed, e.CurrentMoveSpeed);
        float hp = e.CurHP;
        g.Run(2f);
        Assert.Equal(hp, e.CurHP);
    }

    [Fact]
    public void A_harmless_zone_never_burns_and_the_first_of_equal_zones_does()
    {
        var (g, e) = OneEnemy(wave: 9);
        var hits = Hits(g, e);
        // A zone with 0 damage still counts as lava but is not worth a hit, so no event may be
        // raised for it.
        e.Set_OnLava(new TestLava(0f), true, 0f);
        g.Run(1f);
        Assert.Empty(hits);
        var first = new TestLava(3f);
        e.Set_OnLava(first, true, 0f);
        e.Set_OnLava(new TestLava(3f), true, 0f);
        g.Run(0.5f);
        // Only greater damage replaces the current choice, so of two zones with 3 the one entered
        // first stays.
        Assert.Same(first.DamageData, e.highestDamageData);
        Assert.NotEmpty(hits);
    }

    // ---- elites -------------------------------------------------------------------------------

    [Fact]
    public void An_elite_stops_for_exactly_one_second_when_it_casts()
    {
        var g = Quiet(Survivor(map: 1));
        var e = g.B.EnemyManager.SpawnSurvivorModeEnemyRoute(EnemyType.Elite, 0);
        Assert.NotNull(e.EliteIconGroup);
        var icons = e.EliteIconGroup!;
        Assert.True(icons.ActiveSelf);
        Assert.True(icons.EliteIconSR.ActiveSelf);
        double spawned = g.World.Clock.Time;
        Assert.True(g.RunUntil(() => e.IsCasting, 11f));
        // The first cast comes 7 to 10 s after the spawn; the extra 1/60 allows for noticing it
        // one step late.
        Assert.InRange(g.World.Clock.Time - spawned, 7.0, 10.0 + 1.0 / 60.0);
        Assert.Equal(0f, e.Anim.Speed);
        Assert.False(icons.EliteIconSR.ActiveSelf);
        // Exactly one of the two casting icons replaces the elite icon.
        Assert.True(icons.IceCastingIcon.ActiveSelf ^ icons.WebCastingIcon.ActiveSelf);
        Assert.Equal(1, g.B.FXManager.EliteEnemyCastingFXPS.Get_TotalActivePoolObjectCount());

        var stopped = e.WorldPosition;
        int still = 0;
        // Counts the steps without movement: 60 steps are one second. The limit of 61 ends the
        // loop with a failure if the enemy never walks on.
        while (true)
        {
            g.Step();
            if (e.WorldPosition != stopped) break;
            still++;
            Assert.True(still <= 61);
        }
        Assert.Equal(60, still);
        Assert.False(e.IsCasting);
        Assert.Equal(1f, e.Anim.Speed);
        Assert.True(icons.EliteIconSR.ActiveSelf);
        Assert.False(icons.IceCastingIcon.ActiveSelf || icons.WebCastingIcon.ActiveSelf);
    }

    [Fact]
    public void Normal_enemies_of_a_model_that_was_once_an_elite_wear_no_elite_marks()
    {
        var g = Quiet(Survivor(map: 1));
        var em = g.B.EnemyManager;
        var elite = em.SpawnSurvivorModeEnemyRoute(EnemyType.Elite, 0);
        // Killing the elite returns its model to the pool, where the next spawn picks it up. The
        // icon group stays attached to it and can only be hidden, so setting up a normal enemy has
        // to do that.
        elite.OnTakeDamage(Hit(1e9f));
        var normal = em.SpawnSurvivorModeEnemyRoute(EnemyType.Normal, 0);
        Assert.Same(elite, normal); // the same pooled model, reused
        Assert.False(normal.IsElite);
        Assert.False(normal.EliteIconGroup!.ActiveSelf);
        // Longer than the 10 s an elite waits at most for its first cast, so a leftover casting
        // routine would show.
        g.Run(12f);
        Assert.False(normal.IsCasting);
    }

    [Fact]
    public void Survivor_hits_on_elites_pass_the_weapon_and_weakness_hooks()
    {
        var g = Quiet(Survivor(map: 1));
        var e = g.B.EnemyManager.SpawnSurvivorModeEnemyRoute(EnemyType.Elite, 0);
        e.OnTakeDamage(Hit(100f, new TestUnit(g.B)));
        // no equipment and no weakness yet: the hit lands in full
        Assert.Equal(e.MaxHP - 100f, e.CurHP);
    }

    // ---- hiding and counters ------------------------------------------------------------------

    [Fact]
    public void Hiding_an_enemy_stops_every_routine_it_runs()
    {
        var g = Quiet(Survivor(map: 1));
        var e = g.B.EnemyManager.SpawnSurvivorModeEnemyRoute(EnemyType.Elite, 0);
        var hits = Hits(g, e);
        // Starts bleeding, a bomb and lava on an elite that is also waiting to cast, so each kind
        // of timed routine is running when it is hidden.
        e.Bleeding(Hit(1f), 10f);
        e.OnTakeDamageByCannonMan(Hit(1f), 1);
        e.Set_OnLava(new TestLava(1f), true, 0.5f);
        g.Run(0.6f);
        Assert.NotEmpty(hits);
        g.B.EnemyManager.ResetData();
        int seen = hits.Count;
        // The 12 s outlast the bomb, the bleed and the longest wait for a cast, so anything not
        // stopped would have acted by then.
        g.Run(12f);
        Assert.Equal(seen, hits.Count);
        Assert.Equal(0, g.B.FXManager.TimeBombExplosionPS.Get_TotalActivePoolObjectCount());
        Assert.False(e.IsCasting);
        Assert.Empty(e.LavaList);
        Assert.False(e.IsBleeding || e.IsOnLava || e.IsLavaCoroutineRunning || e.HasAttachedTimeBomb);
    }

    [Fact]
    public void Hiding_an_enemy_mid_turn_stops_its_model()
    {
        var (g, e) = OneEnemy(wave: 9);
        var before = e.Heading;
        Assert.True(g.RunUntil(() => e.Heading != before, 30f));
        // Six of the 24 steps of the turn are done by now. The 30 steps after hiding would be
        // enough to finish it, so an unchanged angle means that it really stopped.
        g.Step(5);
        g.B.EnemyManager.ResetData();
        float yaw = e.ModelYaw;
        g.Step(30);
        Assert.Equal(yaw, e.ModelYaw);
    }

    [Fact]
    public void Counters_keep_their_tilt_towards_the_camera_whichever_way_the_enemy_walks()
    {
        var (g, e) = OneEnemy(wave: 9);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, EnemyCounterGroup.FacingTilt * MathUtil.Deg2Rad);
        e.Bleeding(Hit(1f), 30f);
        e.OnTakeDamageByCannonMan(Hit(1f), 1);
        var before = e.Heading;
        Assert.True(g.RunUntil(() => e.Heading != before, 30f));
        // Longer than the 0.4 s of a turn, so the model has reached its new angle and the counters
        // must have made up for it.
        g.Run(0.5f);
        foreach (var counter in new[] { e.EnemyBleedingGroup, e.EnemyTimeBombGroup })
        {
            Assert.True(counter.ActiveSelf);
            var r = counter.Rotation;
            // Opposite quaternions describe the same rotation, hence the absolute value. A dot
            // product above 0.9999 means the two differ by less than about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(r, tilt)) > 0.9999f);
        }
    }

    // ---- boss banner and time limit -----------------------------------------------------------

    [Theory]
    [InlineData(1, "BOSS")]
    [InlineData(2, "BOSS\nx2")]
    [InlineData(20, "BOSS\nx20")]
    public void The_banner_names_the_bosses(int amount, string text)
    {
        // The number is added only from two bosses on, on a second line.
        var g = QuietNormal();
        var banner = g.B.FXManager.BossSpawnEffect;
        banner.Play(amount);
        Assert.True(banner.IsPlaying);
        Assert.Equal(text, banner.Text);
        Assert.Equal(amount, banner.BossCount);
        banner.Stop();
        Assert.False(banner.IsPlaying);
    }

    [Fact]
    public void The_banner_ends_by_starting_the_60_s_limit_which_loses_the_battle_with_normal_enemies_left()
    {
        var g = QuietNormal();
        var gm = g.B.GameManager;
        var em = g.B.EnemyManager;
        gm.CurWave = 10;
        var banner = g.B.FXManager.BossSpawnEffect;
        var limit = g.B.FXManager.BossTimeAttack;
        banner.Play(1);
        var boss = em.SpawnEnemyRoute(EnemyType.Boss, 0);
        em.SpawnEnemyRoute(EnemyType.Normal, 0);
        em.SpawnEnemyRoute(EnemyType.Normal, 0);
        // Stops just before the banner ends and then steps just past it, so the limit is shown to
        // start at the end of the banner and not with it.
        g.Run(BossSpawnEffect.AnimationLength - 0.05f);
        Assert.False(limit.IsRunning);
        g.Run(0.1f);
        Assert.False(banner.IsPlaying);
        Assert.True(limit.IsRunning);
        // The limit asks for an empty board, not just for dead bosses, so the two normal enemies
        // left must still lose the battle.
        boss.OnTakeDamage(Hit(1e9f)); // every boss dead, the board not empty
        // The countdown begins only after the display has grown in, so both times are added. The
        // limit has been running for about 0.05 s already, which leaves roughly 0.25 s.
        g.Run(BossTimeAttack.GrowTime + BossTimeAttack.BossTimeLimit - 0.3f);
        Assert.False(gm.IsGameOver);
        Assert.InRange(limit.countdown, 0.05f, 0.5f);
        g.Run(0.4f);
        Assert.True(gm.IsGameOver);
        // The last step may overshoot, so the countdown has to be held at exactly zero or the text
        // and the fill would go negative.
        Assert.Equal(0f, limit.countdown);
        Assert.Equal("0.00", limit.TimeText.Text);
        Assert.Equal(0f, limit.Fill.Fill);
        Assert.True(g.B.UIManager.GameOverPanel.IsOpen);
        Assert.False(g.B.UIManager.GameClearPanel.IsOpen);
        Assert.Equal(2, em.EnemyList.Count);
    }

    [Fact]
    public void The_limit_shows_the_seconds_left_with_two_decimals_and_its_fill()
    {
        var g = QuietNormal();
        var limit = g.B.FXManager.BossTimeAttack;
        limit.Play(3f);
        Assert.Equal("3.00", limit.TimeText.Text);
        Assert.Equal(0f, limit.TR.Scale);
        // The time does not run while the display grows. The extra 0.05 s makes sure the full size
        // is reached and uses up about three steps of the countdown.
        g.Run(BossTimeAttack.GrowTime + 0.05f);
        Assert.Equal(1f, limit.TR.Scale);
        int checkedSteps = 0;
        while (limit.IsRunning)
        {
            g.Step();
            Assert.Equal(limit.countdown.ToString("F", CultureInfo.InvariantCulture), limit.TimeText.Text);
            Assert.Equal(limit.countdown / 3f, limit.Fill.Fill, 5);
            checkedSteps++;
        }
        // Three seconds are 180 steps, less the three or so already taken; the range leaves room
        // for rounding but would notice a loop that ended early.
        Assert.InRange(checkedSteps, 170, 185);
        Assert.True(g.B.GameManager.IsGameOver);
    }

    [Fact]
    public void A_battle_lost_before_the_banner_ends_starts_no_limit_and_the_clear_stops_a_running_one()
    {
        var g = QuietNormal();
        var fx = g.B.FXManager;
        fx.BossSpawnEffect.Play(2);
        // The banner still plays to its end after the defeat, but it must check the state of the
        // battle before starting the limit.
        g.B.GameManager.GameOver();
        g.Run(BossSpawnEffect.AnimationLength + 0.1f);
        Assert.False(fx.BossSpawnEffect.IsPlaying);
        Assert.False(fx.BossTimeAttack.IsRunning);

        var g2 = QuietNormal();
        g2.B.FXManager.BossTimeAttack.Play();
        g2.Run(2f);
        g2.B.FXManager.BossTimeAttack.Stop();
        Assert.False(g2.B.FXManager.BossTimeAttack.IsShown);
        // Longer than growing in and the 60 s together, so a limit that was only hidden and not
        // stopped would lose the battle here.
        g2.Run(70f);
        Assert.False(g2.B.GameManager.IsGameOver);
    }
}
