/*
 * Launches the archer's fan from seven arrows built once and reused for each shot. Each arrow is a
 * child with a fixed yaw, so turning the group toward the target aims them all. After that they
 * move and hit on their own, while the group only counts down its life and hides.
 */
using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>The archer's fan of arrows: 3, 5 or 7 of its seven spread about the aim.</summary>
public sealed class MultishotGroup : GameObject, IUpdatable
{
    public readonly ProjectileDamageTrigger[] ProjectileDamageTriggers;
    public float LifeTime = CarrierSettings.MultishotLifeTime;
    private float lifeLeft;

    public MultishotGroup(Binder binder, SceneObject parent) : base(binder, "MultishotGroup", parent)
    {
        var yaws = CarrierSettings.MultishotYaws;
        ProjectileDamageTriggers = new ProjectileDamageTrigger[yaws.Length];
        for (int i = 0; i < yaws.Length; i++)
        {
            ProjectileDamageTriggers[i] = new ProjectileDamageTrigger(binder, this)
            {
                LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaws[i] * MathUtil.Deg2Rad),
            };
        }
        SetActive(false);
    }

    public void Fire(Vector3 spawnPosition, Vector3 targetPosition, DamageData damageData, int fireAmount)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        Position = spawnPosition;
        var aim = targetPosition + new Vector3(0f, 0.3f, 0f);
        var d = aim - spawnPosition;
        // the fan spreads flat over the board, whatever the height of the aim
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        Show();
        for (int i = 0; i < ProjectileDamageTriggers.Length; i++)
        {
            var t = ProjectileDamageTriggers[i];
            // Arrows still out from the last shot are ended first, which also lets go of the
            // damage record they held.
            t.Hide();
            t.LocalPosition = Vector3.Zero;
        }
        switch (fireAmount)
        {
            // Three arrows fly at -24, 0 and 24 degrees, five fill the same spread in steps of 12,
            // and seven widen it to 36 either side.
            case 3: FireAt(1, damageData); FireAt(3, damageData); FireAt(5, damageData); break;
            case 5: for (int i = 1; i <= 5; i++) FireAt(i, damageData); break;
            case 7: for (int i = 0; i < 7; i++) FireAt(i, damageData); break;
            default: World.Log.Error("MultishotGroup cannot fire " + fireAmount + " arrows"); break;
        }
        lifeLeft = LifeTime;
    }

    /// <summary>
    /// Passing LifeTime gives the arrow the same span as the group's own countdown.
    /// </summary>
    private void FireAt(int index, DamageData damageData) => ProjectileDamageTriggers[index].Fire(Position, LifeTime, damageData);

    public void Update()
    {
        lifeLeft -= World.Clock.DeltaTime;
        if (lifeLeft <= 1e-6f) Hide();
    }
}
