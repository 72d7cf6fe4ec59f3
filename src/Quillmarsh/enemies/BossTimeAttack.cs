using System.Collections;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Enemies;

/// <summary>
/// The boss time limit: a bar with the seconds left over the top of the board. It grows in over 0.5 s,
/// then counts down in game time; when it runs out the battle is lost, whatever is left on the board. Only
/// the route's clear (every boss dead and the board empty) stops it.
/// </summary>
public sealed class BossTimeAttack
{
    public const float BossTimeLimit = 60f;
    public const float GrowTime = 0.5f;
    private const string RoutineName = "BossTimeAttack";
    private readonly Binder binder;
    private TimeBar? bar;
    public float countdown;

    // "F" texts of every hundredth of the limit, made once for the program and only read after: the bar
    // counts down through a new hundredth nearly every frame, so texts made as they first show would cost
    // a string a frame through a player's whole first boss
    private static readonly string[] times = BuildTimes();

    private static string[] BuildTimes()
    {
        var a = new string[(int)(BossTimeLimit * 100f) + 1];
        for (int i = 0; i < a.Length; i++) a[i] = (i / 100).ToString(CultureInfo.InvariantCulture) + "." + (i % 100).ToString("00", CultureInfo.InvariantCulture);
        return a;
    }

    // Without it the texts would be made lazily, at the first read of the table: in the middle of the
    // first boss wave, thousands of strings in one frame. With it they are made before the first limit
    // exists, while the battle's managers are built.
    static BossTimeAttack() { }

    public BossTimeAttack(Binder binder)
    {
        this.binder = binder ?? throw new ArgumentNullException(nameof(binder));
        run = new RunBody(this);
    }

    internal Binder Binder => binder;

    public bool IsRunning => bar != null && bar.IsRoutineRunning(RoutineName);

    /// <summary>Whether the bar is on screen.</summary>
    public bool IsShown => bar != null && bar.ActiveSelf;

    /// <summary>The bar, made on first use: the widget itself is the one that grows in (TR).</summary>
    public Widget TR => Get_Bar();

    public Image Fill => Get_Bar().Fill;

    public Label TimeText => Get_Bar().TimeText;

    private TimeBar Get_Bar() => bar ??= new TimeBar(binder.UIManager.GameCanvas);

    /// <summary>Builds the bar when the battle screen first shows, so the first boss wave does not.</summary>
    public void Prepare() => Get_Bar();

    // started again at every boss wave: kept, so a limit makes no new routine
    private RunBody run;

    public void Play() => Play(BossTimeLimit);

    public void Play(float lifeTime)
    {
        var b = Get_Bar();
        countdown = lifeTime;
        b.World.Tweens.Kill(b); // a limit started again grows in afresh
        b.Show();
        if (run.IsStepping) run = new RunBody(this);
        b.RunRoutine(RoutineName, run.Begin(b));
    }

    public void Stop()
    {
        if (bar == null) return;
        bar.StopRoutine(RoutineName);
        bar.World.Tweens.Kill(bar);
        bar.Hide();
    }

    /// <summary>The bar grows in, then counts the limit down in game time; at zero the battle is lost.</summary>
    private sealed class RunBody(BossTimeAttack owner) : RoutineBody
    {
        private TimeBar bar = null!;
        private float total;
        private TweenHandle grow;

        public RunBody Begin(TimeBar b)
        {
            Restart();
            bar = b;
            return this;
        }

        protected override Wait? Step()
        {
            var b = bar;
            if (State == 0)
            {
                total = owner.countdown;
                b.Fill.Fill = 1f;
                b.Scale = 0f;
                b.TimeText.Text = Get_TimeText(owner.countdown);
                grow = b.World.Tweens.ScaleWidget(b, 1f, GrowTime, Ease.OutBack);
                State = 1;
            }
            if (State == 1)
            {
                if (grow.IsActive) return Wait.Frame;
                b.Scale = 1f;
                State = 2;
            }
            if (State != 2) return null;
            var clock = b.World.Clock;
            while (owner.countdown > 0f)
            {
                owner.countdown -= clock.DeltaTime;
                b.Fill.Fill = total > 0f ? Math.Max(0f, owner.countdown / total) : 0f;
                b.TimeText.Text = Get_TimeText(owner.countdown);
                if (owner.countdown > 0f) return Wait.Frame;
            }
            State = 3;
            owner.countdown = 0f;
            b.Fill.Fill = 0f;
            b.TimeText.Text = Get_TimeText(0f);
            owner.binder.GameManager.GameOver();
            return null;
        }
    }

    /// <summary>The seconds with two decimals, as the "F" format writes them.</summary>
    public static string Get_TimeText(float seconds)
    {
        if (!(seconds >= 0f)) return seconds.ToString("F", CultureInfo.InvariantCulture);
        // a float times 100 is exact in double, and the formatter takes an exact half to the even
        // hundredth (0.125 shows as 0.12), so this lands on the text it would write
        double hundredths = Math.Round(seconds * 100.0, MidpointRounding.ToEven);
        if (hundredths >= times.Length) return seconds.ToString("F", CultureInfo.InvariantCulture);
        int i = (int)hundredths;
        return times[i];
    }

    /// <summary>A dark rounded track with a red fill, a skull and the seconds on it.</summary>
    private sealed class TimeBar : Widget
    {
        public readonly Image Fill;
        public readonly Label TimeText;

        public TimeBar(Widget parent) : base(parent, "BossTimeAttack", 170, 262, 740, 64)
        {
            _ = new Image(this, "Track", 0, 0, 740, 64) { Color = Palette.PanelDark, CornerRadius = 32f, BorderColor = Palette.Gold, BorderWidth = 3f, Shadow = 8f };
            Fill = new Image(this, "Fill", 8, 8, 724, 48) { Color = Palette.Danger, FillBackground = Palette.Panel, CornerRadius = 24f };
            _ = new Image(this, "Skull", 20, 10, 44, 44) { Icon = "skull", IconColor = Palette.Text };
            TimeText = new Label(this, "TimeText", 0, 0, 740, 64) { FontSize = 38f, Bold = true, Outline = true, Color = Palette.Text };
            SetActive(false);
        }

        // the limit is only ever shown on the battle screen; leaving it takes the bar down for good
        protected override void OnHide() => SetActive(false);
    }
}
