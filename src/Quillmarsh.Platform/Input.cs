using System.Numerics;

namespace Quillmarsh.Platform;

/// <summary>The keys the game listens to; the head maps its own key codes onto these.</summary>
public enum Key
{
    None,
    Space, Enter, Escape, Tab, Backspace,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, LeftControl, LeftAlt, Minus, Plus, OemTilde, PageUp, PageDown,
}

/// <summary>
/// Hears the input each step applies, at the moment it is applied (the replay recorder). Called once per
/// step with that step's key changes and pointer state; the spans are only valid during the call.
/// </summary>
public interface IInputListener
{
    void OnStepInput(ReadOnlySpan<Key> keysDown, ReadOnlySpan<Key> keysUp, bool press, bool release, bool held, Vector2 pointer);
}

/// <summary>
/// One pointer and the keyboard, fed by the head (or a test) before each step. "Down" and "Up" are true for
/// the one step in which the change happened.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.PageDown + 1];
    private readonly bool[] down = new bool[(int)Key.PageDown + 1];
    private readonly bool[] up = new bool[(int)Key.PageDown + 1];
    private bool pendingPress, pendingRelease, pendingHeld;
    private readonly List<Key> pendingKeyDown = new(8), pendingKeyUp = new(8);

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    /// <summary>Whether the press of the current gesture landed on an interface widget that handles it.</summary>
    public bool PointerCapturedByUi { get; internal set; }

    public void SetPointer(Vector2 screen) => PointerPosition = screen;

    public void Press(Vector2 screen) { PointerPosition = screen; pendingPress = true; pendingHeld = true; }

    public void Release(Vector2 screen) { PointerPosition = screen; pendingRelease = true; pendingHeld = false; }

    public void KeyDown(Key k) => pendingKeyDown.Add(k);

    public void KeyUp(Key k) => pendingKeyUp.Add(k);

    /// <summary>Told of every step's input as it is applied; null when nobody listens.</summary>
    public IInputListener? Listener;

    public bool IsHeld(Key k) => held[(int)k];
    public bool WasPressed(Key k) => down[(int)k];
    public bool WasReleased(Key k) => up[(int)k];

    /// <summary>Turns the pending events into this step's state.</summary>
    internal void BeginStep()
    {
        Listener?.OnStepInput(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pendingKeyDown),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pendingKeyUp), pendingPress, pendingRelease,
            pendingHeld || (pendingPress && !pendingRelease), PointerPosition);
        Array.Clear(down);
        Array.Clear(up);
        foreach (var k in pendingKeyDown) { if (!held[(int)k]) down[(int)k] = true; held[(int)k] = true; }
        foreach (var k in pendingKeyUp) { if (held[(int)k]) up[(int)k] = true; held[(int)k] = false; }
        pendingKeyDown.Clear();
        pendingKeyUp.Clear();
        PointerDown = pendingPress;
        PointerUp = pendingRelease;
        PointerHeld = pendingHeld || (pendingPress && !pendingRelease);
        if (pendingPress && pendingRelease) PointerHeld = false;
        pendingPress = pendingRelease = false;
    }
}
