using System.Numerics;

namespace Quillmarsh.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A node of the interface tree. Its rectangle (X, Y, Width, Height) is in reference-canvas units relative
/// to the parent's top-left corner; Scale grows it about its pivot. Widgets are scene objects, so they
/// show and hide, carry tags and own routines the same way.
/// </summary>
public class Widget : SceneObject
{
    public float X, Y, Width, Height;
    public Vector2 Pivot = new(0.5f, 0.5f);
    public float Scale = 1f;
    public float Alpha = 1f;
    /// <summary>Whether the UI ray cast can find this widget.</summary>
    public bool RaycastTarget;
    /// <summary>Keeps the children inside its rectangle when drawn.</summary>
    public bool ClipChildren;

    public Widget(Widget parent, string name, float x = 0, float y = 0, float w = 0, float h = 0)
        : base(parent.World, name, parent)
    {
        X = x; Y = y; Width = w; Height = h;
    }

    protected Widget(World world, string name) : base(world, name, root: true) { }

    public Widget? ParentWidget => Parent as Widget;

    /// <summary>Alpha multiplied down the tree.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = Alpha;
            for (var p = ParentWidget; p != null; p = p.ParentWidget) a *= p.Alpha;
            return a;
        }
    }

    /// <summary>The rectangle on the reference canvas (x, y, w, h), scales of the ancestors included.</summary>
    public (float X, float Y, float W, float H) CanvasRect
    {
        get { var (x, y, w, h, _) = RectAndScale(); return (x, y, w, h); }
    }

    /// <summary>The product of the scales of this widget and its ancestors.</summary>
    public float CanvasScale => RectAndScale().K;

    private (float X, float Y, float W, float H, float K) RectAndScale()
    {
        var p = ParentWidget;
        float px = 0, py = 0, pk = 1f;
        if (p != null) { var r = p.RectAndScale(); px = r.X; py = r.Y; pk = r.K; }
        float k = pk * Scale;
        float w = Width * k, h = Height * k;
        float cx = px + (X + Width * Pivot.X) * pk, cy = py + (Y + Height * Pivot.Y) * pk;
        return (cx - w * Pivot.X, cy - h * Pivot.Y, w, h, k);
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var (x, y, w, h) = CanvasRect;
        return canvasPoint.X >= x && canvasPoint.X <= x + w && canvasPoint.Y >= y && canvasPoint.Y <= y + h;
    }

    public void SetRect(float x, float y, float w, float h) { X = x; Y = y; Width = w; Height = h; }

    /// <summary>Centres the widget in its parent.</summary>
    public void CentreInParent()
    {
        if (ParentWidget is { } p) { X = (p.Width - Width) / 2f; Y = (p.Height - Height) / 2f; }
    }

    public T? FindWidget<T>(string name) where T : Widget
    {
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is not Widget c) continue;
            if (c.Name == name && c is T t) return t;
            var deep = c.FindWidget<T>(name);
            if (deep != null) return deep;
        }
        return null;
    }

    // pointer hooks, called by the canvas input
    public virtual void OnPointerDown(Vector2 canvasPoint) { }
    public virtual void OnPointerDrag(Vector2 canvasPoint) { }
    public virtual void OnPointerUp(Vector2 canvasPoint, bool isOver) { }
    /// <summary>Whether this widget takes the pointer when pressed (buttons, sliders, toggles, blockers).</summary>
    public virtual bool HandlesPointer => RaycastTarget;
}

/// <summary>A filled rounded rectangle, a circle or an icon; the head draws it.</summary>
public class Image : Widget
{
    public Rgba Color = Rgba.White;
    public float CornerRadius;
    public Rgba BorderColor = Rgba.Clear;
    public float BorderWidth;
    /// <summary>Drop shadow under the shape, in canvas units (0 for none).</summary>
    public float Shadow;
    /// <summary>A named vector icon from the head's icon table, drawn in <see cref="IconColor"/>.</summary>
    public string? Icon;
    public Rgba IconColor = Rgba.White;
    public bool IsCircle;
    /// <summary>Fill fraction 0..1 from the left (bars, gauges).</summary>
    public float Fill = 1f;
    public Rgba FillBackground = Rgba.Clear;
    public bool Enabled = true;

    public Image(Widget parent, string name, float x = 0, float y = 0, float w = 0, float h = 0) : base(parent, name, x, y, w, h) { }
}

/// <summary>Text with rich-text tags (&lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=#hex&gt;).</summary>
public class Label : Widget
{
    // null while the text is held only as the characters below: a number written in place (a damage
    // number in the hundred thousands) makes no string until someone asks for one
    private string? text = "";
    private char[]? chars;
    private int charCount;
    public float FontSize = 32f;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    public bool VerticalCentre = true;
    public bool Bold;
    /// <summary>Wraps at the widget's width; otherwise the text shrinks to fit.</summary>
    public bool Wrap;
    public bool Outline;
    /// <summary>Counts every change, so the head can keep its layout until the text moves.</summary>
    public int Revision { get; private set; }

    public Label(Widget parent, string name, float x = 0, float y = 0, float w = 0, float h = 0) : base(parent, name, x, y, w, h) { }

    public string Text
    {
        get => text ??= new string(chars!, 0, charCount);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || Chars.SequenceEqual(value)) return;
            text = value;
            Revision++;
        }
    }

    /// <summary>Whether the text is held only as characters (a number from <see cref="SetNumber"/> nobody read as a string yet).</summary>
    public bool HoldsOnlyChars => text is null;

    /// <summary>The characters of the text, read without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => text is null ? chars.AsSpan(0, charCount) : text.AsSpan();

    private const int MaxNumberLength = 14; // "-2,147,483,648"

    /// <summary>Makes the room <see cref="SetNumber"/> writes into now, so a pooled label's first number allocates nothing.</summary>
    public void KeepRoomForNumbers() => chars ??= new char[MaxNumberLength];

    /// <summary>
    /// Shows a whole number, plain or with its thousands grouped ("#,##0"), written into the label's own
    /// characters: no string is made for it.
    /// </summary>
    public void SetNumber(int value, bool grouped = false)
    {
        Span<char> digits = stackalloc char[MaxNumberLength];
        value.TryFormat(digits, out int n, grouped ? "#,##0" : default, System.Globalization.CultureInfo.InvariantCulture);
        digits = digits[..n];
        if (digits.SequenceEqual(Chars)) return;
        chars ??= new char[MaxNumberLength];
        digits.CopyTo(chars);
        charCount = n;
        text = null;
        Revision++;
    }
}

/// <summary>A pressable image. Presses go through the same path as a mouse click.</summary>
public class Button : Image
{
    public event Action? Clicked;
    public bool Interactable = true;
    public bool IsPressed { get; private set; }
    public Label? Label;
    /// <summary>How far the face sinks while held, in canvas units (the bottom edge stays).</summary>
    public float PressDepth = 4f;

    public Button(Widget parent, string name, float x = 0, float y = 0, float w = 0, float h = 0) : base(parent, name, x, y, w, h)
    {
        RaycastTarget = true;
        CornerRadius = 18f;
    }

    public override bool HandlesPointer => true;

    public override void OnPointerDown(Vector2 p)
    {
        // a button that cannot be used still takes the press (nothing below it should), but does not sink
        IsPressed = Interactable;
    }

    public override void OnPointerUp(Vector2 p, bool isOver)
    {
        IsPressed = false;
        if (isOver) Click();
    }

    /// <summary>Presses the button as a click would: nothing when hidden or not interactable.</summary>
    public bool Click()
    {
        if (!ActiveInHierarchy || !Interactable) return false;
        Clicked?.Invoke();
        return true;
    }

    protected override void OnHide() { IsPressed = false; }
}

public class Slider : Image
{
    private float value;
    public event Action<float>? ValueChanged;
    public Rgba FillColor = Rgba.Hex("#2EC4B6");
    public float MinValue = 0f, MaxValue = 1f;

    public Slider(Widget parent, string name, float x = 0, float y = 0, float w = 0, float h = 0) : base(parent, name, x, y, w, h)
    {
        RaycastTarget = true;
    }

    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    public void SetValue(float v, bool notify)
    {
        v = Math.Clamp(float.IsNaN(v) ? MinValue : v, MinValue, MaxValue);
        if (v == value) return;
        value = v;
        if (notify) ValueChanged?.Invoke(value);
    }

    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    public override bool HandlesPointer => true;
    public override void OnPointerDown(Vector2 p) => SetFromPoint(p);
    public override void OnPointerDrag(Vector2 p) => SetFromPoint(p);

    private void SetFromPoint(Vector2 p)
    {
        var (x, _, w, _) = CanvasRect;
        if (w <= 0) return;
        Value = MinValue + Math.Clamp((p.X - x) / w, 0f, 1f) * (MaxValue - MinValue);
    }
}

public class Toggle : Image
{
    private bool isOn;
    public event Action<bool>? ValueChanged;
    public Rgba OnColor = Rgba.Hex("#57CC99");
    public Rgba OffColor = Rgba.Hex("#4A5568");

    public Toggle(Widget parent, string name, float x = 0, float y = 0, float w = 0, float h = 0) : base(parent, name, x, y, w, h)
    {
        RaycastTarget = true;
        CornerRadius = h / 2f;
    }

    public bool IsOn
    {
        get => isOn;
        set => SetIsOn(value, notify: true);
    }

    public void SetIsOn(bool v, bool notify)
    {
        if (v == isOn) return;
        isOn = v;
        if (notify) ValueChanged?.Invoke(isOn);
    }

    public override bool HandlesPointer => true;
    public override void OnPointerUp(Vector2 p, bool isOver) { if (isOver && ActiveInHierarchy) IsOn = !IsOn; }
}

public enum LayoutDirection { Horizontal, Vertical }

/// <summary>Lays its shown children out in a row or a column, centred on the cross axis.</summary>
public class LayoutGroup : Widget
{
    public LayoutDirection Direction;
    public float Spacing = 12f;
    public float Padding;
    /// <summary>Centres the row or column along the main axis as well.</summary>
    public bool CentreMain = true;

    public LayoutGroup(Widget parent, string name, LayoutDirection direction, float x = 0, float y = 0, float w = 0, float h = 0)
        : base(parent, name, x, y, w, h) { Direction = direction; }

    public void Layout()
    {
        float total = 0f;
        int n = 0;
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is Widget c && c.ActiveSelf) { total += Direction == LayoutDirection.Horizontal ? c.Width : c.Height; n++; }
        if (n == 0) return;
        total += Spacing * (n - 1);
        float main = Direction == LayoutDirection.Horizontal ? Width : Height;
        float pos = CentreMain ? (main - total) / 2f : Padding;
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is not Widget c || !c.ActiveSelf) continue;
            if (Direction == LayoutDirection.Horizontal) { c.X = pos; c.Y = (Height - c.Height) / 2f; pos += c.Width + Spacing; }
            else { c.Y = pos; c.X = (Width - c.Width) / 2f; pos += c.Height + Spacing; }
        }
    }
}

/// <summary>
/// The root of an interface tree: a fixed reference canvas (portrait 1080 x 1920) scaled to fit the window
/// and letterboxed. <see cref="UiScale"/> lets the player make everything larger or smaller.
/// </summary>
public sealed class Canvas : Widget
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public float ScreenWidth = ReferenceWidth, ScreenHeight = ReferenceHeight;
    public float UiScale = 1f;
    public int SortOrder;

    public Canvas(World world, string name, int sortOrder = 0) : base(world, name)
    {
        Width = ReferenceWidth;
        Height = ReferenceHeight;
        SortOrder = sortOrder;
    }

    /// <summary>
    /// Screen pixels per canvas unit: the whole reference canvas fits the window (letterboxed on the long
    /// side), times <see cref="UiScale"/>, about the window's centre.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            float fit = MathF.Min(ScreenWidth / ReferenceWidth, ScreenHeight / ReferenceHeight);
            float k = fit * (UiScale > 0f && float.IsFinite(UiScale) ? UiScale : 1f);
            // a minimised window has no size; keep the maps between screen and canvas finite
            return k > 1e-6f ? k : 1e-6f;
        }
    }

    /// <summary>Screen position of the canvas's top-left corner (the letterbox margin).</summary>
    public Vector2 Offset
    {
        get
        {
            float k = ScaleFactor;
            return new((ScreenWidth - ReferenceWidth * k) / 2f, (ScreenHeight - ReferenceHeight * k) / 2f);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor + Offset;

    /// <summary>
    /// Every shown ray-cast target under the point, top-most first: the reverse of drawing order, so later
    /// siblings come before earlier ones and children before their parents. Widgets drawn invisible (alpha 0
    /// down the tree) are skipped with their children, and a widget that clips its children hides those
    /// parts of them outside its own rectangle. The list is cleared first; returns the number of hits.
    /// </summary>
    public int Raycast(Vector2 canvasPoint, List<Widget> hits)
    {
        hits.Clear();
        Collect(this, canvasPoint, hits, 1f);
        hits.Reverse();
        return hits.Count;
    }

    private static void Collect(Widget w, Vector2 p, List<Widget> hits, float parentAlpha)
    {
        float alpha = parentAlpha * w.Alpha;
        if (!w.ActiveInHierarchy || alpha <= 0.001f) return;
        if (w.RaycastTarget && w.Contains(p)) hits.Add(w);
        if (w.ClipChildren && !w.Contains(p)) return;
        for (int i = 0; i < w.ChildCount; i++)
            if (w.GetChild(i) is Widget c) Collect(c, p, hits, alpha);
    }
}
