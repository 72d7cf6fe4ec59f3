using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The hammer that comes down on the piece being enchanted. Its timeline has three events: the hit (the
/// anvil's clang), the sparks (gold for a perfect hit, white otherwise) and the end, which hands the attempt
/// back to the enchant panel. Fast mode (keep enchanting) plays it at one and a half times the speed.
/// </summary>
public sealed class EnchantAnim : Widget
{
    private const string TimelineRoutine = "Hammer";
    public const float HitAt = 0.35f, SparksAt = 0.4f, EndAt = 0.95f;

    private readonly Binder binder;
    private readonly EnchantPanel panel;
    public readonly Image Hammer, Flash;
    public readonly Image[] PerfectPS = new Image[10], NormalPS = new Image[6];
    public bool isPerfect;
    public float Speed { get; private set; } = 1f;

    // the timeline's waits for both speeds, made once
    private readonly Wait[] toHit = { Wait.Seconds(HitAt), Wait.Seconds(HitAt / 1.5f) };
    private readonly Wait[] toSparks = { Wait.Seconds(SparksAt - HitAt), Wait.Seconds((SparksAt - HitAt) / 1.5f) };
    private readonly Wait[] toEnd = { Wait.Seconds(EndAt - SparksAt), Wait.Seconds((EndAt - SparksAt) / 1.5f) };

    public EnchantAnim(Binder binder, Widget parent, EnchantPanel panel) : base(parent, "EnchantAnim", 60, 20, 300, 400)
    {
        this.binder = binder;
        this.panel = panel;
        Flash = new Image(this, "EnchantFlash", 30, 40, 240, 240) { IsCircle = true, Color = Palette.Gold.WithAlpha(0.5f) };
        Hammer = new Image(this, "EnchantHammer", 90, -140, 160, 160) { Icon = "hammer", IconColor = Palette.Text };
        for (int i = 0; i < PerfectPS.Length; i++) PerfectPS[i] = Spark("PerfectSpark" + i, Palette.Gold, 34f);
        for (int i = 0; i < NormalPS.Length; i++) NormalPS[i] = Spark("NormalSpark" + i, Palette.Text, 26f);
        Hide();
    }

    private Image Spark(string name, Rgba colour, float size)
    {
        var s = new Image(this, name, 150 - size / 2f, 122 - size / 2f, size, size) { Icon = "star", IconColor = colour };
        s.Hide();
        return s;
    }

    /// <summary>1.5 in keep mode, 1 otherwise; the result texts follow the same pace.</summary>
    public void Set_AnimSpeed(bool isFastMode)
    {
        Speed = isFastMode ? 1.5f : 1f;
        panel.EnchantSuccessTextGroup.IsFastMode = isFastMode;
        panel.EnchantFailTextGroup.IsFastMode = isFastMode;
    }

    /// <summary>One swing from the top (the attempt's outcome is already drawn).</summary>
    public void Play()
    {
        Show();
        StopRoutine(TimelineRoutine);
        StartRoutine(TimelineRoutine, Timeline());
    }

    private IEnumerator Timeline()
    {
        int k = Speed > 1f ? 1 : 0;
        Flash.Hide();
        Hammer.Y = -140f;
        World.Tweens.Kill(Hammer);
        World.Tweens.MoveWidget(Hammer, new Vector2(Hammer.X, 40f), HitAt / Speed, Ease.InCubic);
        yield return toHit[k];
        OnHammerHit();
        yield return toSparks[k];
        OnParticle();
        World.Tweens.MoveWidget(Hammer, new Vector2(Hammer.X, -100f), 0.3f / Speed, Ease.OutCubic);
        yield return toEnd[k];
        OnEndAnim();
    }

    public void OnHammerHit() => binder.SoundManager.PlaySFX(SFXType.OnEnchant);

    public void OnParticle()
    {
        foreach (var s in PerfectPS) s.Hide();
        foreach (var s in NormalPS) s.Hide();
        var sparks = isPerfect ? PerfectPS : NormalPS;
        Flash.Show();
        Flash.Alpha = 1f;
        Flash.Color = (isPerfect ? Palette.Gold : Palette.Text).WithAlpha(0.45f);
        Flash.Scale = 0.6f;
        World.Tweens.ScaleWidget(Flash, 1.2f, 0.35f / Speed, Ease.OutCubic);
        World.Tweens.Fade(Flash, 0f, 0.35f / Speed);
        for (int i = 0; i < sparks.Length; i++)
        {
            var s = sparks[i];
            float a = i * MathF.Tau / sparks.Length;
            float r = isPerfect ? 190f : 130f;
            float x0 = 150 - s.Width / 2f, y0 = 122 - s.Height / 2f;
            World.Tweens.Kill(s);
            s.X = x0;
            s.Y = y0;
            s.Alpha = 1f;
            s.Show();
            World.Tweens.MoveWidget(s, new Vector2(x0 + r * MathF.Cos(a), y0 + r * MathF.Sin(a)), 0.45f / Speed, Ease.OutCubic);
            World.Tweens.Fade(s, 0f, 0.45f / Speed, Ease.InQuad);
        }
    }

    public void OnEndAnim() => panel.OnEndEnchantAnim();

    /// <summary>Stops the swing where it is (the window is leaving the screen).</summary>
    public void Stop()
    {
        StopRoutine(TimelineRoutine);
        Hide();
    }
}
