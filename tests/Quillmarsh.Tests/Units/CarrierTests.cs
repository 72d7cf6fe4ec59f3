/*
 * Fires the things units throw or cast directly, without waiting for a unit's own attack cycle,
 * and checks when and whom they hurt. A test typically builds a battle, places one unit, takes a
 * carrier from that unit's pool, fires it with a damage record crediting the unit, then advances
 * the game by steps or seconds. Sixty steps make one second, so flight times turn into exact step
 * counts. Damage is read back from the enemies through Lost, and ActiveSelf tells whether the
 * carrier has put itself away. Enemies are positioned by hand, so distances in a test decide its
 * result.
 */
using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;
using static Quillmarsh.Tests.Units.UnitFixtures;

namespace Quillmarsh.Tests.Units;

/// <summary>
/// Covers single bullets, with and without an explosion at the end, and growing blasts. Here a
/// bullet follows one chosen enemy, while a blast takes whoever is inside its volume.
/// </summary>
public class BulletAndBlastTests
{
    /// <summary>
    /// A parking place for enemies that must exist but stay outside a blast until the test moves
    /// them in.
    /// </summary>
    private static readonly Vector3 Far = new(40f, 0f, 40f);

    /// <summary>
    /// The damage belongs to the moment of arrival, not to the shot: step 11 must show nothing lost
    /// and step 12 the full 30, with the arrow hidden in that same step.
    /// </summary>
    [Fact]
    public void An_arrow_hits_its_target_on_arrival_only()
    {
        var g = Battle();
        var u = Place(g, UnitType.Archer);
        // The null stands where the meteor passes its explosion settings, so this bullet hurts
        // only its target and has no blast to start.
        var arrow = u.Pool(p => new UnitBullet(g.B, CarrierSettings.Arrow, UnitBullet.ArrowLook(), null, p)).Get_ReadyObject();
        var e = EnemyAt(g, new Vector3(0f, 0f, 0f));
        var start = new Vector3(0f, 0.3f, -1.4f); // 1.4 away once aimed 0.3 up: 12 steps at 7 a second
        arrow.Fire(start, e.WorldPosition, e, new DamageData(30f, false, false, u), 1f);
        g.Step(11);
        Assert.Equal(0f, Lost(e));
        Assert.True(arrow.ActiveSelf);
        g.Step(1);
        Assert.Equal(30f, Lost(e));
        Assert.False(arrow.ActiveSelf);
    }

    /// <summary>
    /// The arrow is tied to the enemy it was fired at. If it looked for anyone at the arrival point
    /// instead, the second enemy on the same spot would be hit.
    /// </summary>
    [Fact]
    public void An_instant_arrow_whose_target_died_in_flight_deals_nothing_and_hides()
    {
        var g = Battle();
        var u = Place(g, UnitType.Archer);
        var arrow = u.Pool(p => new UnitBullet(g.B, CarrierSettings.Arrow, UnitBullet.ArrowLook(), null, p)).Get_ReadyObject();
        var e = EnemyAt(g, Vector3.Zero);
        var other = EnemyAt(g, Vector3.Zero);
        int hits = 0;
        g.B.EnemyManager.EnemyTakingDamage += (_, _) => hits++;
        arrow.Fire(new Vector3(0f, 0.3f, -2f), e.WorldPosition, e, new DamageData(30f, false, false, u), 1f);
        // Three steps cover 0.35 of about 2 units at 7 a second, so the arrow is surely still in
        // flight when its target dies.
        g.Step(3);
        Kill(e);
        // The count restarts after the kill so that only damage from the remaining flight can fail
        // the test.
        hits = 0;
        g.Step(30);
        Assert.Equal(0, hits);
        Assert.Equal(0f, Lost(other));
        Assert.False(arrow.ActiveSelf);
    }

    /// <summary>
    /// The meteor's damage arrives through its explosion: the neighbour 0.4 away loses the same 50
    /// as the target, and the enemy 3 away loses nothing. The target's exact 50 also shows that
    /// impact and blast do not add up.
    /// </summary>
    [Fact]
    public void A_meteor_bursts_where_its_target_stands_and_the_blast_hides_the_meteor()
    {
        var g = Battle();
        var u = Place(g, UnitType.Wizard);
        var meteor = u.Pool(p => new UnitBullet(g.B, CarrierSettings.Meteor, UnitBullet.MeteorLook(), CarrierSettings.MeteorExplosion, p)).Get_ReadyObject();
        var e = EnemyAt(g, Vector3.Zero);
        var near = EnemyAt(g, new Vector3(0.4f, 0f, 0f));
        var far = EnemyAt(g, new Vector3(3f, 0f, 0f));
        meteor.Fire(new Vector3(0f, 2f, 0f), e.WorldPosition, e, new DamageData(50f, false, false, u), 1f);
        // Waiting for the meteor to hide, with 3 seconds as the limit, keeps the test free of the
        // exact fall time.
        Assert.True(g.RunUntil(() => !meteor.ActiveSelf, 3f));
        Assert.Equal(50f, Lost(e));
        Assert.Equal(50f, Lost(near));
        Assert.Equal(0f, Lost(far));
        // One sound means one burst, even though two enemies were hurt by it.
        Assert.Equal(1, g.B.SoundManager.PlayCounts[(int)SFXType.Unit_Wizard_MeteorExplosion]);
    }

    /// <summary>
    /// Two rules meet here: nobody is hit twice by one blast however long they stay inside, and
    /// entry counts only while the volume is on.
    /// </summary>
    [Fact]
    public void A_blast_hits_each_enemy_inside_once_and_one_that_walks_in_while_it_grows()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        var blast = u.Pool(p => new UnitSplashDamage(g.B, CarrierSettings.FireRing, p)).Get_ReadyObject();
        var a = EnemyAt(g, Vector3.Zero);
        var b = EnemyAt(g, new Vector3(0.3f, 0f, 0.2f));
        var late = EnemyAt(g, Far);
        var tooLate = EnemyAt(g, Far + Vector3.UnitX);
        blast.Fire(Vector3.Zero, new DamageData(20f, false, false, u), 1f);
        g.Step(10);
        // At step 10 of about 21 the blast is still growing, so an enemy arriving now must still
        // be hit.
        MoveEnemy(late, new Vector3(-0.5f, 0f, 0f));
        // This makes 25 steps, or 0.42 s, which is past the growth and leaves the volume switched
        // off while the blast has yet to be checked as hidden.
        g.Step(15); // the growth takes 0.35 s
        Assert.False(blast.IsVolumeOn);
        // Standing in the very centre no longer matters once the volume is off, which is why the
        // last enemy ends with 0.
        MoveEnemy(tooLate, Vector3.Zero);
        g.Run(0.5f);
        Assert.Equal((20f, 20f, 20f, 0f), (Lost(a), Lost(b), Lost(late), Lost(tooLate)));
        Assert.False(blast.ActiveSelf);
    }

    /// <summary>
    /// With rate 2 the ring's width and depth reach 4.8 while its height stays 0.3. A rate of 0.5
    /// must leave the configured end scale alone, so a rate below one never shrinks the ring.
    /// </summary>
    [Fact]
    public void A_custom_rate_above_one_stretches_only_the_flagged_axes()
    {
        var g = Battle();
        var u = Place(g, UnitType.MagicSwordMan);
        var blast = u.Pool(p => new UnitSplashDamage(g.B, CarrierSettings.FireRing, p)).Get_ReadyObject();
        blast.Fire(Vector3.Zero, new DamageData(1f, false, false, u), 2f);
        Assert.Equal(new Vector3(4.8f, 0.3f, 4.8f), blast.CurrentEndScale);
        // The same blast is fired twice, so the second check also proves that the 4.8 from the
        // first shot does not linger on a reused object.
        blast.Hide();
        blast.Fire(Vector3.Zero, new DamageData(1f, false, false, u), 0.5f);
        Assert.Equal(CarrierSettings.FireRing.EndScale, blast.CurrentEndScale);
    }

    /// <summary>
    /// Shots belong to the unit that fired them. One that outlived its unit could still deal damage
    /// credited to a unit no longer on the board.
    /// </summary>
    [Fact]
    public void A_unit_leaving_the_board_cancels_its_shots_in_flight()
    {
        var g = Battle();
        var u = Place(g, UnitType.Archer);
        var arrow = u.Pool(p => new UnitBullet(g.B, CarrierSettings.Arrow, UnitBullet.ArrowLook(), null, p)).Get_ReadyObject();
        var e = EnemyAt(g, Vector3.Zero);
        arrow.Fire(new Vector3(0f, 0.3f, -2f), e.WorldPosition, e, new DamageData(30f, false, false, u), 1f);
        g.Step(3);
        // The arrow must be gone as soon as this returns; the 60 steps after it would expose a hit
        // that was only delayed.
        u.Deactive(false);
        Assert.False(arrow.ActiveSelf);
        g.Step(60);
        Assert.Equal(0f, Lost(e));
    }
}

/// <summary>
/// A fan holds seven arrows, indexed 0 to 6 with 3 in the middle, and the amount picks which of
/// them fly.
/// </summary>
public class ArrowFanTests
{
    /// <summary>
    /// Only amounts with a listed subset fire. Three takes every second arrow, 1, 3 and 5, and
    /// keeps the middle one; four has no subset, so no arrow is shown and the refusal is logged.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 3, 5 })]
    [InlineData(5, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(7, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(4, new int[0])]
    public void The_fan_fires_its_subset_of_arrows(int amount, int[] fired)
    {
        var g = Battle();
        var u = Place(g, UnitType.Archer);
        var fan = u.Pool(p => new MultishotGroup(g.B, p)).Get_ReadyObject();
        // Emptied just before firing, so a matching line can only come from this shot.
        g.World.Log.Clear();
        fan.Fire(Vector3.Zero, new Vector3(0f, 0f, 3f), new DamageData(10f, false, false, u), amount);
        var shown = Enumerable.Range(0, 7).Where(i => fan.ProjectileDamageTriggers[i].ActiveSelf).ToArray();
        Assert.Equal(fired, shown);
        Assert.Equal(fired.Length == 0, g.World.Log.Contains("cannot fire"));
        // The fan hides after its lifetime even when it refused to fire, so an unsupported amount
        // does not keep a pooled object busy.
        g.Run(CarrierSettings.MultishotLifeTime + 0.05f);
        Assert.False(fan.ActiveSelf);
    }

    /// <summary>
    /// Unlike the spear, a fanned arrow is spent on its first hit. Both enemies stand on the middle
    /// arrow's line, so the one at 3.0 stays unhurt only because the arrow ended at 1.2.
    /// </summary>
    [Fact]
    public void Each_fanned_arrow_hits_the_first_enemy_it_meets_and_stops()
    {
        var g = Battle();
        var u = Place(g, UnitType.Archer);
        var fan = u.Pool(p => new MultishotGroup(g.B, p)).Get_ReadyObject();
        var first = EnemyAt(g, new Vector3(0f, 0f, 1.2f));
        var behind = EnemyAt(g, new Vector3(0f, 0f, 3.0f));
        fan.Fire(Vector3.Zero, new Vector3(0f, 0f, 3f), new DamageData(10f, false, false, u), 3);
        g.Run(1f);
        Assert.Equal(10f, Lost(first));  // only the middle arrow flies straight at it
        Assert.Equal(0f, Lost(behind));
    }
}

/// <summary>
/// Covers two carriers that do more after their first hit: the axe goes on to other enemies, the
/// cannon ball explodes and may leave a bomb.
/// </summary>
public class AxeAndCannonTests
{
    /// <summary>
    /// Two bounces mean three hits, since the first throw is not a bounce. From the second enemy
    /// the third is 0.5 away and the first is 1.0, so choosing the nearest leads on to the third.
    /// The damage stays 25 throughout.
    /// </summary>
    [Fact]
    public void An_axe_with_two_bounces_hits_three_enemies_with_the_same_damage()
    {
        var g = Battle();
        var u = Place(g, UnitType.AxeMan);
        var axe = u.Pool(p => new Axe(g.B, p)).Get_ReadyObject();
        var a = EnemyAt(g, new Vector3(0f, 0f, 0f));
        var b = EnemyAt(g, new Vector3(1.0f, 0f, 0f));
        var c = EnemyAt(g, new Vector3(1.5f, 0f, 0f));
        axe.Fire(new Vector3(0f, 0.3f, -1f), a, new DamageData(25f, false, false, u), 2);
        Assert.True(g.RunUntil(() => !axe.ActiveSelf, 5f));
        Assert.Equal((25f, 25f, 25f), (Lost(a), Lost(b), Lost(c)));
        // The thrower is credited once for each of the three hits.
        Assert.Equal(3, u.AttackPoints);
        // each hit plays the axe cue from the enemy's side; the bounce's own cue in the same step is dropped
        // by the no-repeat-within-a-tenth rule
        Assert.Equal(3, g.B.SoundManager.PlayCounts[(int)SFXType.Enemy_Hit_Axe]);
    }

    /// <summary>
    /// The far enemy stands 4 units from its nearest neighbour, beyond the three-unit reach, so the
    /// bounces swap between the other two until they are used up: one throw plus five bounces is 6
    /// hits, and 6 × 25 is 150.
    /// </summary>
    [Fact]
    public void An_axe_stops_early_when_nobody_stands_within_three_units()
    {
        var g = Battle();
        var u = Place(g, UnitType.AxeMan);
        var axe = u.Pool(p => new Axe(g.B, p)).Get_ReadyObject();
        var a = EnemyAt(g, Vector3.Zero);
        var b = EnemyAt(g, new Vector3(1f, 0f, 0f));
        var far = EnemyAt(g, new Vector3(5f, 0f, 0f));
        // The record is marked critical, and the unit counts a critical for each hit it makes, not
        // one for the throw.
        var record = new DamageData(25f, true, false, u);
        axe.Fire(new Vector3(0f, 0.3f, -1f), a, record, 5);
        Assert.True(g.RunUntil(() => !axe.ActiveSelf, 5f));
        // a, b, then back to a (the nearest other one), b, a, b: far is never reached
        Assert.Equal(0f, Lost(far));
        Assert.Equal(150f, Lost(a) + Lost(b));
        Assert.Equal(6, u.Crits);
    }

    /// <summary>
    /// The enemy is never entered in the unit's sight list here, and that decides the outcome: the
    /// ball still explodes for its full 40, but no bomb is attached.
    /// </summary>
    [Fact]
    public void A_cannon_ball_whose_target_left_the_range_explodes_there_without_a_bomb()
    {
        var g = Battle();
        var u = Place(g, UnitType.CannonMan);
        var ball = u.Pool(p => new CannonBall(g.B, p)).Get_ReadyObject();
        var e = EnemyAt(g, Vector3.Zero);
        var record = new DamageData(40f, false, false, u);
        ball.Fire(new Vector3(0f, 0.3f, -1.5f), e, record, 2, 0f);
        // Only the flying part hides on impact. The explosion still needs time, so the damage and
        // the whole ball are checked after another 0.6 s.
        Assert.True(g.RunUntil(() => !ball.BulletObject.ActiveSelf, 3f));
        Assert.False(e.HasAttachedTimeBomb);
        g.Run(0.6f);
        Assert.Equal(40f, Lost(e));
        Assert.False(ball.ActiveSelf);
        Assert.Equal(1, g.B.SoundManager.PlayCounts[(int)SFXType.Unit_CannonMan_Explosion]);
    }

    [Fact]
    public void A_cannon_ball_on_a_target_in_sight_attaches_a_bomb_and_the_burst_carries_the_stronger_record()
    {
        var g = Battle();
        var u = Place(g, UnitType.CannonMan);
        var ball = u.Pool(p => new CannonBall(g.B, p)).Get_ReadyObject();
        var e = EnemyAt(g, Vector3.Zero);
        // Being on the sight list when the ball lands is what allows the bomb, so the enemy is
        // entered by hand.
        u.OnEnemyEnteredOnSight(e);
        var record = new DamageData(40f, false, false, u);
        ball.Fire(new Vector3(0f, 0.3f, -1.5f), e, record, 2, 1f);
        g.Run(1.2f);
        Assert.True(e.HasAttachedTimeBomb);
        // Attaching the bomb raises the shared record by half before the burst uses it: 40 × 1.5
        // is 60. The bomb is still attached, so none of this comes from its own explosion.
        Assert.Equal(60f, Lost(e));
        Assert.Equal(new Vector3(3f), ball.cannonExplosion.EndScale);
    }
}

/// <summary>
/// Spears fly along a line instead of following an enemy. Some calls give them a damage ramp, which
/// also arms a turn after the first hit.
/// </summary>
public class SpearTests
{
    /// <summary>
    /// Both enemies lose the full 30, so piercing neither stops the spear nor weakens it.
    /// </summary>
    [Fact]
    public void A_spear_pierces_every_enemy_on_its_line()
    {
        var g = Battle();
        var u = Place(g, UnitType.SpearMan);
        var spear = u.Pool(p => new SpearProjectile(g.B, p)).Get_ReadyObject();
        var a = EnemyAt(g, new Vector3(0f, 0f, 1f));
        var b = EnemyAt(g, new Vector3(0f, 0f, 2f));
        spear.Fire(new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0f, 5f), new DamageData(30f, false, false, u), 0f, 1f, 0f);
        g.Run(1f);
        Assert.Equal((30f, 30f), (Lost(a), Lost(b)));
        Assert.False(spear.ActiveSelf); // 0.75 s of life
    }

    /// <summary>
    /// The spear covers 3 units a second. At 0.45 s it has flown 1.35 and is 0.65 short of the
    /// enemy, so nothing is lost; by 0.6 s it has entered and the hit is 100 × 1.1 = 110.
    /// </summary>
    [Fact]
    public void With_a_ramp_of_0_1_an_enemy_entered_at_half_a_second_takes_1_1_times_the_damage()
    {
        var g = Battle();
        var u = Place(g, UnitType.SpearMan);
        var spear = u.Pool(p => new SpearProjectile(g.B, p)).Get_ReadyObject();
        // the spear's centre comes within half a unit of the enemy after 1.5 units of flight: 0.5 s
        var e = EnemyAt(g, new Vector3(0f, 0f, 2.0f));
        var record = new DamageData(100f, false, false, u);
        spear.Fire(new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0f, 5f), record, 0.5f, 1f, 0.1f);
        g.Run(0.45f);
        Assert.Equal(0f, Lost(e));
        g.Run(0.15f);
        Assert.Equal(110f, Lost(e), 3);
        Assert.Equal(e, spear.LastHitEnemy);
        // The turn is used up by the first hit, so it cannot be triggered again by the next one.
        Assert.False(spear.IsBounceArmed);
    }

    /// <summary>
    /// The spear leaves along +Z but must end up heading opposite to the way the enemy faces.
    /// </summary>
    [Fact]
    public void After_its_first_hit_a_ramping_spear_turns_back_along_the_road_the_enemy_came()
    {
        var g = Battle();
        var u = Place(g, UnitType.SpearMan);
        var spear = u.Pool(p => new SpearProjectile(g.B, p)).Get_ReadyObject();
        var e = EnemyAt(g, new Vector3(0f, 0f, 1f));
        // Read before the shot, so the expected direction does not depend on what happens to the
        // enemy afterwards.
        var back = -e.ModelTR.Forward;
        spear.Fire(new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0f, 5f), new DamageData(10f, false, false, u), 1f, 1f, 0.1f);
        Assert.True(g.RunUntil(() => spear.LastHitEnemy != null, 1f));
        // The heading is checked a little after the hit, which gives the spear time to come round.
        g.Run(0.3f);
        var f = spear.Forward;
        // Height is dropped from both directions so only the heading on the ground counts; a dot
        // product above 0.9 allows about 26 degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(f.X, 0f, f.Z)), Vector3.Normalize(new Vector3(back.X, 0f, back.Z))) > 0.9f);
    }
}

/// <summary>
/// Follows a fire ball from spawning above its caster to its burst, and the lava pool that can
/// remain. The lava tests skip the flight and activate the pool directly.
/// </summary>
public class FireBallAndLavaTests
{
    /// <summary>
    /// Gives a magician and a ball from its pool that has not been spawned yet, so the caller
    /// decides where and when it appears.
    /// </summary>
    private static (ProbeUnit, FireBallGroup) Ball(TestGame g)
    {
        var u = Place(g, UnitType.Magician);
        var ball = u.Pool(p => new FireBallGroup(g.B, p)).Get_ReadyObject();
        return (u, ball);
    }

    [Fact]
    public void A_fire_ball_swells_then_reports_ready_and_bursts_on_the_ground_under_its_target()
    {
        var g = Battle();
        var (u, ball) = Ball(g);
        // With the probe's automatic readiness off, the ready status checked below has to come
        // from the ball itself.
        u.AutoReady = false;
        var e = EnemyAt(g, new Vector3(0.5f, 0f, 0f));
        ball.Spawn(new Vector3(0f, 0.8f, 0f), u);
        // A ball that is still swelling must not hurt anyone it touches.
        Assert.False(ball.IsVolumeOn);
        g.Run(0.55f);
        Assert.Equal(MagicianStatus.ReadyToFire, u.MagicianStatus);
        ball.Fire(e, new DamageData(70f, false, false, u), 0, 0);
        g.Run(1.5f);
        Assert.Equal(70f, Lost(e));
        Assert.False(ball.ActiveSelf);
        Assert.Equal(new Vector3(3f), ball.LocalScale);
    }

    /// <summary>
    /// The burning level widens the burst: level 3 ends at 4.5, half as much again as the 3 of an
    /// unburning ball.
    /// </summary>
    [Fact]
    public void A_burning_level_3_fire_ball_bursts_to_4_5()
    {
        var g = Battle();
        var (u, ball) = Ball(g);
        var e = EnemyAt(g, Vector3.Zero);
        ball.Spawn(new Vector3(0f, 0.8f, 0f), u);
        g.Run(0.55f);
        ball.Fire(e, new DamageData(70f, false, false, u), 0, 3);
        g.Run(1.5f);
        Assert.Equal(4.5f, ball.LocalScale.X, 4);
    }

    /// <summary>
    /// Enemies in lava are slowed only while the pool lasts. Hiding the ball must release them at
    /// once, or they would keep the lava mark with no pool left to clear it.
    /// </summary>
    [Fact]
    public void Lava_of_level_2_halves_the_speed_of_enemies_in_it_and_lets_them_go_when_it_ends()
    {
        var g = Battle();
        var (u, ball) = Ball(g);
        var e = EnemyAt(g, Vector3.Zero);
        e.moveSpeed = e.MoveSpeed = 1f;
        MoveEnemy(e, Vector3.Zero);
        ball.Spawn(Vector3.Zero, u);
        // This ball is never fired, so its record is set by hand. The pool's own record is a tenth
        // of it, 100 giving 10 a tick, and still credits the same unit.
        ball.DamageData = new DamageData(100f, false, false, u);
        ball.BurningZone.Activate(2, Vector3.Zero);
        g.Step(2);
        Assert.True(e.IsOnLava);
        Assert.Contains(e, ball.BurningZone.EnemiesInside);
        Assert.Equal(0.5f, e.CurrentMoveSpeed, 4);
        Assert.Equal(10f, ball.BurningZone.DamageData!.Damage);
        Assert.Same(u, ball.BurningZone.DamageData.SourceUnitBase);
        ball.Hide();
        Assert.False(e.IsOnLava);
        Assert.Empty(ball.BurningZone.EnemiesInside);
    }

    /// <summary>
    /// Pools do not add up. The weak one ticks for 10 and the strong one for 30, so two ticks give
    /// 60 when only the stronger burns and would give 80 if both did.
    /// </summary>
    [Fact]
    public void Two_overlapping_pools_burn_only_with_the_larger_tick()
    {
        var g = Battle();
        var u = Place(g, UnitType.Magician);
        var pool = u.Pool(p => new FireBallGroup(g.B, p));
        var weak = pool.Get_ReadyObject();
        // Spawned before the next request, so the pool hands out a second ball instead of this one
        // again.
        weak.Spawn(Vector3.Zero, u);
        var strong = pool.Get_ReadyObject();
        strong.Spawn(Vector3.Zero, u);
        var e = EnemyAt(g, Vector3.Zero);
        weak.DamageData = new DamageData(100f, false, false, u);
        strong.DamageData = new DamageData(300f, false, false, u);
        weak.BurningZone.Activate(1, Vector3.Zero);
        strong.BurningZone.Activate(1, Vector3.Zero);
        g.Step(1);
        Assert.Equal(2, e.LavaList.Count);
        float first = Lost(e);
        g.Run(1.0f);
        // one tick at once and two more in the second that follows, each of the stronger pool's 30
        Assert.Equal(first + 60f, Lost(e), 3);
        Assert.True(first >= 10f);
    }

    /// <summary>
    /// Nobody hides the ball here: the pool's own end does it, between 4.9 and 5.1 seconds.
    /// </summary>
    [Fact]
    public void A_lava_pool_ends_after_five_seconds_and_takes_its_fire_ball_with_it()
    {
        var g = Battle();
        var (u, ball) = Ball(g);
        ball.Spawn(Vector3.Zero, u);
        ball.DamageData = new DamageData(100f, false, false, u);
        ball.BurningZone.Activate(1, Vector3.Zero);
        g.Run(4.9f);
        Assert.True(ball.ActiveSelf);
        g.Run(0.2f);
        Assert.False(ball.ActiveSelf);
    }
}

/// <summary>
/// A casting circle is the timer of a cast: when its time runs out it tells the unit, which counts
/// the call in CastEnds.
/// </summary>
public class CastingCircleTests
{
    [Fact]
    public void The_circle_lasts_the_casting_time_times_both_reductions_then_ends_the_cast()
    {
        var g = Battle();
        var u = Place(g, UnitType.Wizard, UnitGrade.B); // 2 × 0.8333333 = 1.67 s
        var circle = new CastingEffect(g.B, u);
        circle.Show(u, 0.9f, 0.8f); // 1.2 s
        Assert.Equal(2f * 0.8333333f * 0.9f * 0.8f, circle.TotalCastingTime, 5);
        g.Run(1.15f);
        Assert.Equal(0, u.CastEnds);
        Assert.True(circle.ActiveSelf);
        g.Run(0.1f);
        Assert.Equal(1, u.CastEnds);
        Assert.False(circle.ActiveSelf);
    }

    /// <summary>
    /// Putting the circle away must also stop its timer. The three further seconds give one left
    /// running time to report an end for a cast that was dropped.
    /// </summary>
    [Fact]
    public void A_circle_put_away_mid_cast_never_ends_the_cast()
    {
        var g = Battle();
        var u = Place(g, UnitType.Magician);
        var circle = new CastingEffect(g.B, u);
        circle.Show(u, 1f, 1f);
        g.Run(0.5f);
        circle.Deactive();
        g.Run(3f);
        Assert.Equal(0, u.CastEnds);
    }
}
