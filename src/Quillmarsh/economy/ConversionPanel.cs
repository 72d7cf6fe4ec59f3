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
    private readonly Wait delay = Wait.Seconds(0.05f);
    private const string FlightRoutine = "Flight", StreamRoutine = "MainStream";

    protected ConversionPanel(Binder binder, Widget parent, string name, string tag, float x, float y, float w, float h, Rgba accent, string icon, Vector2 target)
        : base(parent, name, x, y, w, h)
    {
        this.binder = binder;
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
            StartRoutine(FlightRoutine, Flight(n));
            return;
        }
        // a flight of n fires n + 1 icons; the reserve counts icons-to-be so a batch shows what it stands for
        ReservedAmount += n + 1;
        if (!isMainStreamRunning) StartRoutine(StreamRoutine, MainStream());
    }

    private IEnumerator Flight(int amount)
    {
        isFlying = true;
        var (x, y, w, h) = CanvasRect;
        var from = new Vector2(x + w / 2f, y + h / 2f);
        for (int i = 0; i < amount + 1; i++)
        {
            PS.Get_ReadyObject().Fire(from);
            FiredIconCount++;
            yield return delay;
        }
        isFlying = false;
    }

    private IEnumerator MainStream()
    {
        isMainStreamRunning = true;
        while (ReservedAmount > 0)
        {
            while (isFlying) yield return Wait.Frame;
            int a = Math.Min(10, ReservedAmount);
            ReservedAmount -= a;
            StartRoutine(FlightRoutine, Flight(a));
            while (isFlying) yield return Wait.Frame;
        }
        isMainStreamRunning = false;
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
