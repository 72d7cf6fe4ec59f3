using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>Styles of the floating damage numbers, normal, critical and triple, in one place.</summary>
public static class DamageTextStyles
{
    // the game was first laid out on a phone canvas two thirds the size of ours: 20, 28 and 32 there
    // (a critical hit wins over a triple, so the largest size is the rarest), scaled up to our canvas
    public const float PhoneToCanvas = 1.5f;
    public const float NormalSize = 20f * PhoneToCanvas, CritSize = 28f * PhoneToCanvas, TripleSize = 32f * PhoneToCanvas;
    public static readonly Rgba Normal = Rgba.White;
    public static readonly Rgba Crit = Rgba.Hex("#FFC93C");
    public static readonly Rgba Triple = Rgba.Hex("#FF6A3D");
    /// <summary>The three looks by index: 0 normal, 1 critical, 2 triple.</summary>
    public static readonly Rgba[] Materials = { Normal, Crit, Triple };
    public static readonly float[] Sizes = { NormalSize, CritSize, TripleSize };

    /// <summary>The look of a hit: a critical hit wins over a triple.</summary>
    public static int IndexOf(bool isCrit, bool isTriple) => isCrit ? 1 : isTriple ? 2 : 0;
    /// <summary>How long a number stays up (game time), how far it rises, and when it starts to fade.</summary>
    public const float Lifetime = 0.8f, Rise = 54f, FadeFrom = 0.45f;
    /// <summary>Raised this far above the hit point, in canvas units.</summary>
    public const float Lift = 45f;
}

/// <summary>
/// The floating damage numbers over the board: each hit an enemy takes shows its damage at the enemy,
/// unless the player switched them off. Numbers come from a pool and free themselves.
/// </summary>
public sealed class DamageTextLayer : Widget
{
    private readonly Binder binder;
    public readonly PoolSystem<DamageText> DamageTextPS;
    public const int MaxNumbers = 96;

    public DamageTextLayer(Binder binder, Widget parent) : base(parent, "DamageTextLayer", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        // a fixed set of numbers, made up front: under a storm of hits the oldest number is reused rather
        // than the pool growing, so hits never allocate
        DamageTextPS = new PoolSystem<DamageText>(binder.World, "DamageTextPS", _ => new DamageText(this), container: this,
            initCreateAmount: MaxNumbers, recycleUnderLimit: true) { limitAmount = MaxNumbers };
        DamageTextPS.InitCreate();
        binder.EnemyManager.EnemyTakingDamage += OnEnemyTakingDamage;
    }

    /// <summary>The number's text: a whole number, nothing for a hit that rounds to 0.</summary>
    public static string Format(float damage)
    {
        float r = MathF.Round(damage, MidpointRounding.AwayFromZero);
        if (r <= 0f || float.IsNaN(r)) return "";
        if (r < NumberStrings.Count) return NumberStrings.Plain((int)r);
        if (r >= int.MaxValue) return r.ToString("####", CultureInfo.InvariantCulture);
        return ((int)r).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shows <see cref="Format"/>'s text on a number without making a string: the small numbers have theirs
    /// made once, a larger one is written into the label's own characters (late waves hit for hundreds of
    /// thousands, seldom the same twice).
    /// </summary>
    public static void ShowOn(Label label, float damage)
    {
        float r = MathF.Round(damage, MidpointRounding.AwayFromZero);
        if (r >= NumberStrings.Count && r < int.MaxValue) label.SetNumber((int)r);
        else label.Text = Format(damage);
    }

    public void OnEnemyTakingDamage(Vector3 worldPosition, DamageData damage)
    {
        if (!binder.UIManager.SettingsPopupPanel.IsDamageShow || !ActiveInHierarchy) return;
        var camera = World.ActiveCamera;
        if (camera == null) return;
        var p = camera.WorldToScreen(worldPosition);
        if (float.IsNaN(p.X) || p.Z < 0f || p.Z > 1f) return;
        var text = DamageTextPS.Get_ReadyObject();
        ShowOn(text, damage.Damage);
        int look = DamageTextStyles.IndexOf(damage.IsCrit, damage.IsTriple);
        text.FontSize = DamageTextStyles.Sizes[look];
        text.Color = DamageTextStyles.Materials[look];
        text.Play(Clear_Of_Recent(new Vector2(p.X, p.Y - DamageTextStyles.Lift), text.FontSize));
    }

    // where the last numbers started, and when: a number that would start on top of a recent one (two
    // enemies side by side hit by one splash) steps up a line instead. The points are kept as two rows of
    // floats, so each try tests all sixteen at once.
    public const int RecentCount = 16;
    public const float RecentSeconds = 0.35f;
    private readonly float[] recentX = new float[RecentCount];
    private readonly float[] recentY = new float[RecentCount];
    private readonly double[] recentTime = new double[RecentCount];
    private int recentNext;

    public Vector2 Clear_Of_Recent(Vector2 at, float size)
    {
        double now = World.Clock.Time;
        float across = size * 1.8f, up = size * 1.05f;
        // which of the recent numbers still count does not change between tries
        uint stale = 0;
        var times = MemoryMarshal.Cast<double, Vector256<double>>(recentTime.AsSpan());
        var nowV = Vector256.Create(now);
        var ageV = Vector256.Create((double)RecentSeconds);
        for (int k = 0; k < RecentCount / 4; k++)
            stale |= (Vector256.GreaterThan(nowV - times[k], ageV) | Vector256.Equals(times[k], Vector256<double>.Zero)).ExtractMostSignificantBits() << (4 * k);
        uint live = ~stale & ((1u << RecentCount) - 1);
        if (live != 0)
        {
            var acrossV = Vector128.Create(across);
            var upV = Vector128.Create(up);
            var xs = MemoryMarshal.Cast<float, Vector128<float>>(recentX.AsSpan());
            var ys = MemoryMarshal.Cast<float, Vector128<float>>(recentY.AsSpan());
            var atX = Vector128.Create(at.X);
            // |dx| < across holds for the same numbers in every try: only Y moves
            uint near = 0;
            for (int k = 0; k < RecentCount / 4; k++)
                near |= Vector128.LessThan(Vector128.Abs(xs[k] - atX), acrossV).ExtractMostSignificantBits() << (4 * k);
            near &= live;
            for (int tries = 0; near != 0 && tries < 4; tries++)
            {
                var atY = Vector128.Create(at.Y);
                uint clash = 0;
                for (int k = 0; k < RecentCount / 4; k++)
                    clash |= Vector128.LessThan(Vector128.Abs(ys[k] - atY), upV).ExtractMostSignificantBits() << (4 * k);
                if ((clash & near) == 0) break;
                at.Y -= up;
            }
        }
        recentX[recentNext] = at.X;
        recentY[recentNext] = at.Y;
        recentTime[recentNext] = now <= 0 ? 1e-9 : now;
        recentNext = (recentNext + 1) % RecentCount;
        return at;
    }

    /// <summary>When the battle screen opens no old number is left up.</summary>
    protected override void OnShow() => DamageTextPS.DeActiveAll();
}
