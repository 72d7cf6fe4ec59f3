using System.Runtime.InteropServices;

namespace Quillmarsh.Desktop;

/// <summary>
/// The few SDL calls MonoGame does not expose: keeping the screen awake, the clipboard, the window's
/// smallest size, the event-fed mouse state. They are looked up in the SDL library MonoGame has already
/// loaded; when one is missing the feature quietly does nothing (the mouse falls back to MonoGame's).
/// </summary>
internal static class Sdl
{
    private static readonly IntPtr Library = Load();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void VoidFn();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int SetTextFn([MarshalAs(UnmanagedType.LPUTF8Str)] string text);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void SetSizeFn(IntPtr window, int w, int h);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate uint MouseStateFn(out int x, out int y);

    private static readonly VoidFn? disableScreenSaver = Get<VoidFn>("SDL_DisableScreenSaver");
    private static readonly VoidFn? enableScreenSaver = Get<VoidFn>("SDL_EnableScreenSaver");
    private static readonly SetTextFn? setClipboardText = Get<SetTextFn>("SDL_SetClipboardText");
    private static readonly SetSizeFn? setWindowMinimumSize = Get<SetSizeFn>("SDL_SetWindowMinimumSize");
    private static readonly MouseStateFn? getMouseState = Get<MouseStateFn>("SDL_GetMouseState");

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll", "SDL2"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2"]
            : ["libSDL2-2.0.so.0", "libSDL2.so", "SDL2"];
        var asm = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var n in names)
        {
            if (NativeLibrary.TryLoad(n, asm, null, out var h)) return h;
            if (NativeLibrary.TryLoad(n, out h)) return h;
        }
        return IntPtr.Zero;
    }

    private static T? Get<T>(string name) where T : Delegate
    {
        if (Library == IntPtr.Zero || !NativeLibrary.TryGetExport(Library, name, out var p)) return null;
        return Marshal.GetDelegateForFunctionPointer<T>(p);
    }

    public static void KeepScreenAwake(bool on)
    {
        if (on) disableScreenSaver?.Invoke();
        else enableScreenSaver?.Invoke();
    }

    public static bool SetClipboard(string text) => setClipboardText != null && setClipboardText(text ?? "") == 0;

    public static void SetMinimumWindowSize(IntPtr window, int w, int h)
    {
        if (window != IntPtr.Zero) setWindowMinimumSize?.Invoke(window, w, h);
    }

    /// <summary>The left button's bit in <see cref="TryGetMouseState"/>'s buttons.</summary>
    public const uint LeftButtonMask = 1;

    /// <summary>The pointer as SDL's event queue last saw it, in the coordinates of the window that has the mouse.</summary>
    public static bool TryGetMouseState(out int x, out int y, out uint buttons)
    {
        x = y = 0; buttons = 0;
        if (getMouseState == null) return false;
        buttons = getMouseState(out x, out y);
        return true;
    }
}
