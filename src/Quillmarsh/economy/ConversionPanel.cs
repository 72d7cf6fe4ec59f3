using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Economy;

/// <summary>
/// A drop target that turns a card into a currency: it glows while a card hovers over it, previews the
/// amount, and plays a flight of icons for each conversion, batching quick repeats into larger flights.
/// </summary>
public abstract class ConversionPanel : Image
{
    public readonly PoolSystem<FlyIcon> PS;
    public int ReservedAmount;
    public bool isFlying, isMainStreamRunning;
    public readonly Label AddText;
    public readonly Image Glow;
    /// <summary>Icons fired since the battle screen was made (the flights' total, for the screen's own checks).</summary>
    public int FiredIconCount { get; private set; }
    protected readonly Binder binder;
    private const float IconGap = 0.05f;
    private readonly Wait delay = Wait.Seconds(IconGap);

    /// <summary>
    /// The most icons in the air at once: a flight fires one every gap of game time and each flies its
    /// duration in real time, so at the top game speed a long flight keeps this many going.
    /// </summary>
    public static readonly int MostIconsInFlight =
        (int)MathF.Ceiling(FlyIcon.FlightDuration * TimeManager.Get_TimeScale(GameSpeed.Fastest) / IconGap) + 1;

    /// <summary>Builds the icons of the busiest flight now, so no flight makes them (see <see cref="PoolSystem.Reserve"/>).</summary>
    public void Reserve_Icons() => PS.Reserve(MostIconsInFlight);
    private const string FlightRoutine = "Flight", StreamRoutine = "MainStream";
    private FlightBody flight;
    private StreamBody stream;

    protected ConversionPanel(Binder binder, Widget parent, string name, string tag, float x, float y, float w, float h, Rgba accent, string icon, Vector2 target)
        : base(parent, name, x, y, w, h)
    {
        this.binder = binder;
        flight = new FlightBody(this);
        stream = new StreamBody(this);
        Tag = tag;
        RaycastTarget = true;
        Color = accent.WithAlpha(0.22f);
        BorderColor = accent;
        BorderWidth = 3f;
        CornerRadius = 22f;
        Shadow = 6f;
        Glow = new Image(this, name + "_Glow", -8, -8, w + 16, h + 16) { Color = Rgba.Clear, BorderColor = accent.WithAlpha(0.9f), BorderWidth = 8f, CornerRadius = 28f };
        Glow.SetActive(false);
        _ = new Image(this, name + "_Icon", (w - 96) / 2f, 22, 96, 96) { Icon = icon, IconColor = accent, Color = Rgba.Clear };
        AddText = UiKit.Label(this, name + "_AddText", 6, 138, w - 12, 44, 32f);
        AddText.Color = accent;
        AddText.Bold = true;
        AddText.SetActive(false);
        var canvasParent = parent;
        PS = new PoolSystem<FlyIcon>(binder.World, name + "_PS", ps => new FlyIcon(binder, canvasParent, name + "_Fly", accent, icon) { TargetTR = target },
            binder.WorldPositionGroup, initCreateAmount: 4, container: canvasParent);
    }

    public void Set_Hover(bool isOn) => Glow.SetActive(isOn);

    public void Show_AddText(string text)
    {
        AddText.Text = text;
        AddText.SetActive(true);
    }

    public void Reset_AddText() => AddText.SetActive(false);

    /// <summary>The reward flight for one conversion of a card of the grade.</summary>
    protected void Play_Reward(UnitGrade grade)
    {
        int n = (int)grade + 1;
        if (!isFlying)
        {
            StartFlight(n);
            return;
        }
        // a flight of n fires n + 1 icons; the reserve counts icons-to-be so a batch shows what it stands for
        ReservedAmount += n + 1;
        if (!isMainStreamRunning)
        {
            if (stream.IsStepping) stream = new StreamBody(this);
            RunRoutine(StreamRoutine, stream.Begin());
        }
    }

    // Each conversion plays a flight and a quick batch of them a stream; both bodies are kept and started
    // again, so turning cards into currency makes no new routine. One flight runs at a time (the stream
    // starts the next only once the last has landed).
    private sealed class FlightBody : RoutineBody
    {
        private readonly ConversionPanel panel;
        private int amount, fired;
        private Vector2 from;

        public FlightBody(ConversionPanel panel) { this.panel = panel; }

        public FlightBody Begin(int icons)
        {
            Restart();
            amount = icons;
            return this;
        }

        protected override Wait? Step()
        {
            if (State == 0)
            {
                State = 1;
                panel.isFlying = true;
                var (x, y, w, h) = panel.CanvasRect;
                from = new Vector2(x + w / 2f, y + h / 2f);
                fired = 0;
            }
            if (fired < amount + 1)
            {
                panel.PS.Get_ReadyObject().Fire(from);
                panel.FiredIconCount++;
                fired++;
                return panel.delay;
            }
            panel.isFlying = false;
            return null;
        }
    }

    private sealed class StreamBody : RoutineBody
    {
        private readonly ConversionPanel panel;

        public StreamBody(ConversionPanel panel) { this.panel = panel; }

        public StreamBody Begin()
        {
            Restart();
            return this;
        }

        protected override Wait? Step()
        {
            // 0: start or next batch; 1: waiting for the batch's flight to land
            while (true)
            {
                if (State == 0)
                {
                    panel.isMainStreamRunning = true;
                    if (panel.ReservedAmount <= 0) break;
                    if (panel.isFlying) return Wait.Frame;
                    int a = Math.Min(10, panel.ReservedAmount);
                    panel.ReservedAmount -= a;
                    panel.StartFlight(a);
                    State = 1;
                }
                if (panel.isFlying) return Wait.Frame;
                State = 0;
            }
            panel.isMainStreamRunning = false;
            return null;
        }
    }

    private void StartFlight(int icons)
    {
        // a flight that ends its own step cannot be reset in it; it is then over, and a fresh body takes its place
        if (flight.IsStepping) flight = new FlightBody(this);
        RunRoutine(FlightRoutine, flight.Begin(icons));
    }

    protected override void OnHide()
    {
        StopRoutine(FlightRoutine);
        StopRoutine(StreamRoutine);
        PS.DeActiveAll();
        isFlying = false;
        isMainStreamRunning = false;
        ReservedAmount = 0;
        Glow.SetActive(false);
        AddText.SetActive(false);
    }
}
