using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>One arrow of the archer's fan: flies along its own forward and hits the first enemy it meets.</summary>
public sealed class ProjectileDamageTrigger : GameObject, IUpdatable
{
    /// <summary>The trigger's size at scale 1; it flies at scale 0.05, so about an arrow's size.</summary>
    public static readonly Vector3 TriggerSize = new(4f, 4f, 8f);
    public const float StartScale = 0.05f;

    public float Speed = CarrierSettings.MultishotSpeed;
    public DamageData? DamageData;
    private Vector3 start;
    private float lifeTime, elapsed;

    public ProjectileDamageTrigger(Binder binder, SceneObject parent) : base(binder, "ProjectileDamageTrigger", parent)
    {
        Layer = CarrierSettings.LayerIndex;
        CollidesWithLayers = CarrierSettings.EnemyMask;
        Look = new Look { Shape = ShapeKind.Box, Color = Rgba.Hex("#FFF6C8"), Size = new Vector3(0.5f, 0.5f, 6.4f), Unlit = true };
        SetBoxCollider(TriggerSize);
        SetActive(false);
    }

    public void Fire(Vector3 spawnPosition, float lifeTime, DamageData damageData)
    {
        Units.DamageData.Keep(ref DamageData, damageData);
        this.lifeTime = lifeTime;
        elapsed = 0f;
        LocalScale = new Vector3(StartScale);
        Position = spawnPosition;
        start = spawnPosition;
        Show();
    }

    public void Update()
    {
        elapsed += World.Clock.DeltaTime;
        float t = lifeTime > 0f ? Math.Clamp(elapsed / lifeTime, 0f, 1f) : 1f;
        Position = start + Forward * (Speed * t);
        if (t >= 1f) Deacive();
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (DamageData == null || other is not Enemy e || !CarrierSettings.IsAlive(e)) return;
        // the arrow is spent before the hit lands; the hit keeps the record until the enemy has taken it
        DamageData? record = null;
        Units.DamageData.Keep(ref record, DamageData);
        Deacive();
        e.OnTakeDamage(record!);
        Units.DamageData.Keep(ref record, null);
    }

    public void Deacive() => Hide();

    protected override void OnHide() => Units.DamageData.Keep(ref DamageData, null);
}
