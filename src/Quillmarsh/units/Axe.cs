/*
 * Carries one damage record along a chain of straight flights. Fire loads the record, start point
 * and bounce count, then FlyTo begins the first flight. Update steps that flight and hands each
 * arrival to OnTargetHit, which either deals the damage and calls FlyTo again or hides the axe.
 * Hiding stops the flight and drops target and record, so the next use has to begin with Fire.
 */
using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Units;

/// <summary>
/// The AxeMan's spinning axe: flies to its target, hits it, and bounces on to the nearest other enemy
/// within 3 units as many times as it has bounces, with the same record each time.
/// </summary>
public sealed class Axe : GameObject, IUpdatable
{
    public UnitBase? UnitBase;
    public int BounceCount;
    public DamageData? DamageData;
    public Enemy? NextTarget;

    private readonly AxisTurn spinner;
    private Flight flight;
    private float spin;

    public Axe(Binder binder, SceneObject parent) : base(binder, "Axe", parent)
    {
        spinner = new AxisTurn(World, "Spinner", this, Vector3.UnitX);
        _ = new SceneObject(World, "Head", spinner)
        {
            Look = new Look { Shape = ShapeKind.Wedge, Color = Rgba.Hex("#D7DCE3"), Size = new Vector3(0.05f, 0.14f, 0.2f) },
            LocalPosition = new Vector3(0f, 0.06f, 0f),
        };
        _ = new SceneObject(World, "Haft", spinner)
        {
            Look = new Look { Shape = ShapeKind.Box, Color = Rgba.Hex("#8B5E3C"), Size = new Vector3(0.03f, 0.24f, 0.03f) },
        };
        SetActive(false);
    }

    public bool IsFlying => flight.Active;

    public void Fire(Vector3 startPosition, Enemy target, DamageData damageData, int bounceCount)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(damageData);
        UnitBase = damageData.SourceUnitBase;
        Units.DamageData.Keep(ref DamageData, damageData);
        BounceCount = bounceCount;
        // Has to be set before FlyTo, which takes the axe's current position as the start of the
        // flight.
        Position = startPosition;
        Show();
        FlyTo(target);
    }

    private void FlyTo(Enemy target)
    {
        NextTarget = target;
        var from = Position;
        // The target's position is read once per flight, so the axe does not follow an enemy that
        // walks on; OnTargetHit makes up for that with its reach check.
        var to = target.WorldPosition;
        Rotation = CarrierSettings.LookRotation(from, target.ModelTR.Position);
        flight.Start(from, to, Vector3.Distance(from, to) / CarrierSettings.AxeSpeed);
    }

    public void Update()
    {
        // The remainder keeps the angle below a full turn, so it does not lose float precision as
        // time adds up.
        spin = (spin + CarrierSettings.AxeSpinDegreesPerSecond * World.Clock.DeltaTime) % 360f;
        spinner.Turn(spin * MathUtil.Deg2Rad);
        if (!flight.Active) return;
        bool arrived = flight.Step(World.Clock.DeltaTime, out var p);
        Position = p;
        if (arrived) OnTargetHit();
    }

    private void OnTargetHit()
    {
        // Target and record are copied to locals because the owner's reaction below may hide the
        // axe, and OnHide clears both fields; the hit still lands with the copies.
        var target = NextTarget;
        var record = DamageData!;
        if (!CarrierSettings.IsAlive(target) || Vector3.Distance(Position, target!.WorldPosition) > CarrierSettings.AxeReach)
        {
            Deactive();
            return;
        }
        if (record.IsCrit) UnitBase?.OnCritHit();
        else UnitBase?.OnAttackPoint();
        target.OnTakeDamage(record);
        if (!ActiveInHierarchy) return; // the owner's reaction may have called the axe back
        // A count of 2 allows three hits: the first leaves 1, the second leaves 0, and the third
        // finds no bounce left and hides the axe. The enemy just hit is passed to the search, and
        // finding no other one ends the chain early, whatever count remains.
        if (BounceCount > 0)
        {
            BounceCount--;
            var next = Binder.EnemyManager.Get_ClosestEnemy(target);
            if (next != null)
            {
                Binder.SoundManager.PlaySFX(SFXType.Enemy_Hit_Axe);
                FlyTo(next);
                return;
            }
        }
        Deactive();
    }

    public void Deactive() => Hide();

    protected override void OnHide()
    {
        flight.Active = false;
        NextTarget = null;
        Units.DamageData.Keep(ref DamageData, null);
    }
}
