using Microsoft.Xna.Framework.Input;
using Quillmarsh.Platform;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Quillmarsh.Desktop;

/// <summary>What the head itself does with a key, apart from passing it on.</summary>
[Flags]
public enum HeadAction { None = 0, ToggleFullscreen = 1, Screenshot = 2 }

/// <summary>
/// Turns the mouse and the keyboard into the library's input. The left button is the pointer, in window
/// pixels (the library maps them onto its canvases). Keys come from the window's key events rather than a
/// polled state, so a tap shorter than a frame still counts; two physical keys that mean the same (both
/// Shifts) count as one held key.
/// </summary>
public sealed class InputFeeder
{
    private static readonly (XKeys From, Key To)[] Map = BuildMap();
    private static readonly Key[] ByXnaKey = BuildLookup();
    private readonly bool[] physicalDown = new bool[256];
    private readonly bool[] headOwned = new bool[256];
    private readonly int[] heldCount = new int[(int)Key.PageDown + 1];
    private readonly Queue<(XKeys Key, bool Down)> events = new(32);
    private bool mouseWasDown;
    private System.Numerics.Vector2 lastPointer = new(float.NaN);
    private static readonly System.Numerics.Vector2 Abandoned = new(-100_000f, -100_000f);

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

    private static Key[] BuildLookup()
    {
        var t = new Key[256];
        foreach (var (from, to) in Map) t[(int)from] = to;
        return t;
    }

    /// <summary>The library key for a MonoGame key, or <see cref="Key.None"/>.</summary>
    public static Key ToKey(XKeys k) => (uint)k < 256 ? ByXnaKey[(int)k] : Key.None;

    /// <summary>Called from the window's key events; the keys are handed on at the next frame.</summary>
    public void OnKey(XKeys key, bool down) => events.Enqueue((key, down));

    /// <summary>Reads the mouse, hands on the queued keys; returns what the head should do itself.</summary>
    public HeadAction Feed(World world, bool windowActive, float pixelScaleX, float pixelScaleY)
    {
        var action = HeadAction.None;
        var input = world.Input;

        var (mx, my, down) = ReadMouse();
        var pos = new System.Numerics.Vector2(mx * pixelScaleX, my * pixelScaleY);
        if (down && !mouseWasDown && windowActive && pos.X >= 0 && pos.Y >= 0 && pos.X < world.ScreenWidth && pos.Y < world.ScreenHeight)
        {
            input.Press(pos);
            mouseWasDown = true;
        }
        else if (mouseWasDown && (!down || !windowActive))
        {
            // losing the window mid-drag (Alt+Tab, a minimise) lets go far off the screen, so nothing stays
            // held and the drop lands nowhere: a carried card or unit goes back rather than onto a tile the
            // player never chose
            input.Release(windowActive ? pos : Abandoned);
            mouseWasDown = false;
        }
        else if (pos != lastPointer) input.SetPointer(pos);
        lastPointer = pos;

        while (events.Count > 0)
        {
            var (key, isDown) = events.Dequeue();
            action |= OnKeyEvent(input, key, isDown);
        }
        if (!windowActive)
        {
            // keys let go while another window had the keyboard would otherwise stay held for ever
            for (int i = 0; i < physicalDown.Length; i++)
                if (physicalDown[i]) OnKeyEvent(input, (XKeys)i, false);
        }
        return action;
    }

    /// <summary>
    /// The pointer in window pixels and whether the left button is held. SDL's own event-fed state comes
    /// first: MonoGame's polled state asks the X server for the global pointer, which SDL caches and, while a
    /// button is held (the server's implicit grab), stops refreshing, so a drag would only arrive at its end.
    /// </summary>
    private static (int X, int Y, bool LeftDown) ReadMouse()
    {
        if (Sdl.TryGetMouseState(out int x, out int y, out uint buttons)) return (x, y, (buttons & Sdl.LeftButtonMask) != 0);
        var ms = Mouse.GetState();
        return (ms.X, ms.Y, ms.LeftButton == ButtonState.Pressed);
    }

    private HeadAction OnKeyEvent(InputState input, XKeys key, bool isDown)
    {
        int p = (int)key;
        if ((uint)p >= 256) return HeadAction.None;
        var k = ByXnaKey[p];
        var action = HeadAction.None;
        if (isDown)
        {
            if (physicalDown[p]) return HeadAction.None; // the keyboard's own repeat
            physicalDown[p] = true;
            if (key == XKeys.F11) action |= HeadAction.ToggleFullscreen;
            if (key == XKeys.F12) action |= HeadAction.Screenshot;
            if (key == XKeys.Enter && heldCount[(int)Platform.Key.LeftAlt] > 0)
            {
                // Alt+Enter is the window's, not the game's: the game never sees this Enter
                headOwned[p] = true;
                return HeadAction.ToggleFullscreen;
            }
            if (k != Platform.Key.None && heldCount[(int)k]++ == 0) input.KeyDown(k);
        }
        else
        {
            if (!physicalDown[p]) return HeadAction.None;
            physicalDown[p] = false;
            if (headOwned[p])
            {
                headOwned[p] = false;
                return HeadAction.None;
            }
            if (k != Platform.Key.None && --heldCount[(int)k] == 0) input.KeyUp(k);
        }
        return action;
    }
}
