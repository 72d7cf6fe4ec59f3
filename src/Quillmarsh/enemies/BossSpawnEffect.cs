using System.Collections;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Enemies;

/// <summary>
/// The banner that announces a boss wave over the top of the board: "BOSS", or "BOSS" over the number of
/// bosses when there are several. When its animation ends it starts the boss time limit (unless the
/// battle is already lost) and hides. Its widgets are made the first time it plays, on the battle canvas.
/// </summary>
public sealed class BossSpawnEffect
{
    public const float AnimationLength = 2.5f;
    public const string ClipName = "Show";
    private readonly Binder binder;
    private BossBanner? banner;

    public BossSpawnEffect(Binder binder) { this.binder = binder ?? throw new ArgumentNullException(nameof(binder)); }

    public bool IsPlaying => banner != null && banner.ActiveSelf;
    public int BossCount { get; private set; }

    /// <summary>The banner's text as last set.</summary>
    public string Text => banner?.Text.Text ?? "";

    /// <summary>The banner, made on first use.</summary>
    public Widget Banner => Get_Banner();

    private BossBanner Get_Banner()
    {
        if (banner == null) Prepare();
        if (held != null)
        {
            // the banner's animator joins the ticking at the first boss, where a banner made then would join
            binder.World.Release(held);
            held = null;
        }
        return banner!;
    }

    // the banner's animator while it waits for the first boss
    private HeldRegistrations? held;

    /// <summary>
    /// Builds the banner when the battle screen first shows, so the first boss wave does not. Its animator
    /// is registered only when it first plays (see <see cref="World.BuildHeld"/>).
    /// </summary>
    public void Prepare()
    {
        if (banner != null) return;
        held = new HeldRegistrations();
        banner = binder.World.BuildHeld(() => new BossBanner(this, binder.UIManager.GameCanvas), held);
        for (int n = 2; n < texts.Length; n++) texts[n] = string.Format(CultureInfo.InvariantCulture, "BOSS\nx{0}", n);
    }

    // the banner's words for each number of bosses a wave can bring (a challenge's last wave brings 24)
    private readonly string[] texts = new string[25];

    private string Get_Text(int bossAmount)
    {
        if (bossAmount == 1) return "BOSS";
        if (bossAmount > 1 && bossAmount < texts.Length && texts[bossAmount] != null) return texts[bossAmount];
        return string.Format(CultureInfo.InvariantCulture, "BOSS\nx{0}", bossAmount);
    }

    public void Play(int bossAmount)
    {
        var b = Get_Banner();
        BossCount = bossAmount;
        b.Text.Text = Get_Text(bossAmount);
        b.Show();
        b.Anim.Play(ClipName);
        b.Apply(0f);
    }

    public void Stop() => banner?.Hide();

    /// <summary>The end event of the banner's animation.</summary>
    internal void OnAnimationEnd()
    {
        if (!binder.GameManager.IsGameOver) binder.FXManager.BossTimeAttack.Play(BossTimeAttack.BossTimeLimit);
        banner?.Hide();
    }

    /// <summary>A red band with a crown and the big word; it slams in, holds and fades away.</summary>
    private sealed class BossBanner : Widget, IUpdatable
    {
        public readonly Image Band;
        public readonly Image Crown;
        public readonly Label Text;
        public readonly Animator Anim;

        public BossBanner(BossSpawnEffect owner, Widget parent) : base(parent, "BossSpawnEffect", 0, 330, Canvas.ReferenceWidth, 330)
        {
            Band = new Image(this, "Band", 0, 40, Canvas.ReferenceWidth, 290) { Color = Rgba.Hex("#8E1B2C").WithAlpha(0.92f), Shadow = 12f };
            _ = new Image(Band, "TopEdge", 0, 0, Canvas.ReferenceWidth, 8) { Color = Palette.Gold };
            _ = new Image(Band, "BottomEdge", 0, 282, Canvas.ReferenceWidth, 8) { Color = Palette.Gold };
            Crown = new Image(this, "Crown", Canvas.ReferenceWidth / 2f - 60f, 0, 120, 90) { Icon = "crown", IconColor = Palette.Gold };
            Text = new Label(this, "Text", 0, 50, Canvas.ReferenceWidth, 270)
            {
                FontSize = 110f, Bold = true, Outline = true, Color = Palette.Gold,
            };
            Anim = new Animator().Add(new AnimClip(ClipName, AnimationLength));
            Anim.EventFired += e => { if (e == Animator.EndEvent) owner.OnAnimationEnd(); };
            World.RegisterAnimator(this, Anim);
            SetActive(false);
        }

        public void Update() => Apply(Anim.ClipTime);

        /// <summary>The look at a time of the clip: in with an overshoot, a slow breath, out with a fade.</summary>
        public void Apply(float t)
        {
            const float inTime = 0.35f, outTime = 0.4f;
            if (t < inTime)
            {
                float k = Easing.Evaluate(Ease.OutBack, t / inTime);
                Alpha = Math.Clamp(t / inTime * 1.5f, 0f, 1f);
                Scale = 1.6f - 0.6f * k;
            }
            else if (t < AnimationLength - outTime)
            {
                Alpha = 1f;
                Scale = 1f + 0.03f * MathF.Sin((t - inTime) * MathF.PI * 2f);
            }
            else
            {
                float k = Math.Clamp((t - (AnimationLength - outTime)) / outTime, 0f, 1f);
                Alpha = 1f - k;
                Scale = 1f + 0.12f * k;
            }
        }

        // a banner never outlives the battle screen
        protected override void OnHide() => SetActive(false);
    }
}
