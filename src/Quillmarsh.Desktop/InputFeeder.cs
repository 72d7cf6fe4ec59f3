using Microsoft.Xna.Framework.Input;
using Quillmarsh.Platform;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Quillmarsh.Desktop;

/// <summary>What the head itself does with a key, apart from passing it on.</summary>
[Flags]
public enum HeadAction { None = 0, ToggleFullscreen = 1, Screenshot = 2 }

/// <summary>
/// Turns the mouse and the keyboard into the library's input. The left button is the pointer, in window
/// pixels (the library maps them onto its canvases). Keys are compared with the last frame key by key,
/// so two physical keys that mean the same (both Shifts) count as one.
/// </summary>
public sealed class InputFeeder
{
    private static readonly (XKeys From, Key To)[] Map = BuildMap();
    private readonly bool[] was = new bool[(int)Key.PageDown + 1];
    private readonly bool[] now = new bool[(int)Key.PageDown + 1];
    private bool mouseWasDown;
    private System.Numerics.Vector2 lastPointer = new(float.NaN);
    private bool enterHeldForHead;

    private static (XKeys, Key)[] BuildMap()
    {
        var m = new List<(XKeys, Key)>();
        for (int i = 0; i < 26; i++) m.Add((XKeys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
        {
            m.Add((XKeys.D0 + i, Key.D0 + i));
            m.Add((XKeys.NumPad0 + i, Key.D0 + i));
        }
        for (int i = 0; i < 12; i++) m.Add((XKeys.F1 + i, Key.F1 + i));
        m.AddRange(new (XKeys, Key)[]
        {
            (XKeys.Space, Key.Space), (XKeys.Enter, Key.Enter), (XKeys.Escape, Key.Escape), (XKeys.Tab, Key.Tab), (XKeys.Back, Key.Backspace),
            (XKeys.Up, Key.Up), (XKeys.Down, Key.Down), (XKeys.Left, Key.Left), (XKeys.Right, Key.Right),
            (XKeys.LeftShift, Key.LeftShift), (XKeys.RightShift, Key.LeftShift),
            (XKeys.LeftControl, Key.LeftControl), (XKeys.RightControl, Key.LeftControl),
            (XKeys.LeftAlt, Key.LeftAlt), (XKeys.RightAlt, Key.LeftAlt),
            (XKeys.OemMinus, Key.Minus), (XKeys.Subtract, Key.Minus),
            (XKeys.OemPlus, Key.Plus), (XKeys.Add, Key.Plus),
            (XKeys.OemTilde, Key.OemTilde),
            (XKeys.PageUp, Key.PageUp), (XKeys.PageDown, Key.PageDown),
        });
        return m.ToArray();
    }

    /// <summary>The library key for a MonoGame key, or <see cref="Key.None"/>.</summary>
    public static Key ToKey(XKeys k)
    {
        foreach (var (from, to) in Map) if (from == k) return to;
        return Key.None;
    }

    /// <summary>Reads the devices and feeds the world; returns what the head should do itself.</summary>
    public HeadAction Feed(World world, bool windowActive, float pixelScaleX, float pixelScaleY)
    {
        var action = HeadAction.None;
        var input = world.Input;

        var ms = Mouse.GetState();
        var pos = new System.Numerics.Vector2(ms.X * pixelScaleX, ms.Y * pixelScaleY);
        bool down = ms.LeftButton == ButtonState.Pressed;
        if (down && !mouseWasDown && windowActive && pos.X >= 0 && pos.Y >= 0 && pos.X < world.ScreenWidth && pos.Y < world.ScreenHeight)
        {
            input.Press(pos);
            mouseWasDown = true;
        }
        else if (mouseWasDown && (!down || !windowActive))
        {
            // losing the window mid-drag lets go where the pointer was, so nothing stays held
            input.Release(pos);
            mouseWasDown = false;
        }
        else if (pos != lastPointer) input.SetPointer(pos);
        lastPointer = pos;

        var kb = windowActive ? Keyboard.GetState() : default;
        Array.Clear(now);
        foreach (var (from, to) in Map)
            if (kb.IsKeyDown(from)) now[(int)to] = true;

        bool alt = now[(int)Key.LeftAlt];
        if (now[(int)Key.F11] && !was[(int)Key.F11]) action |= HeadAction.ToggleFullscreen;
        if (now[(int)Key.F12] && !was[(int)Key.F12]) action |= HeadAction.Screenshot;
        if (now[(int)Key.Enter] && !was[(int)Key.Enter] && alt)
        {
            // Alt+Enter is the window's, not the game's: the game never sees this Enter
            action |= HeadAction.ToggleFullscreen;
            enterHeldForHead = true;
        }
        if (enterHeldForHead)
        {
            if (!now[(int)Key.Enter]) enterHeldForHead = false;
            now[(int)Key.Enter] = was[(int)Key.Enter];
        }

        for (int i = 1; i < now.Length; i++)
        {
            if (now[i] == was[i]) continue;
            if (now[i]) input.KeyDown((Key)i);
            else input.KeyUp((Key)i);
            was[i] = now[i];
        }
        return action;
    }
}
