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
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void GetVersionFn(IntPtr version);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int GetWmInfoFn(IntPtr window, IntPtr info);

    private static readonly VoidFn? disableScreenSaver = Get<VoidFn>("SDL_DisableScreenSaver");
    private static readonly VoidFn? enableScreenSaver = Get<VoidFn>("SDL_EnableScreenSaver");
    private static readonly SetTextFn? setClipboardText = Get<SetTextFn>("SDL_SetClipboardText");
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr GetTextFn();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void FreeFn(IntPtr p);
    private static readonly GetTextFn? getClipboardText = Get<GetTextFn>("SDL_GetClipboardText");
    private static readonly FreeFn? sdlFree = Get<FreeFn>("SDL_free");

    /// <summary>The clipboard's text, or null when there is none or SDL cannot say.</summary>
    public static string? GetClipboard()
    {
        if (getClipboardText == null) return null;
        IntPtr p = getClipboardText();
        if (p == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(p); }
        finally { sdlFree?.Invoke(p); }
    }
    private static readonly SetSizeFn? setWindowMinimumSize = Get<SetSizeFn>("SDL_SetWindowMinimumSize");
    private static readonly MouseStateFn? getMouseState = Get<MouseStateFn>("SDL_GetMouseState");
    private static readonly GetVersionFn? getVersion = Get<GetVersionFn>("SDL_GetVersion");
    private static readonly GetWmInfoFn? getWindowWmInfo = Get<GetWmInfoFn>("SDL_GetWindowWMInfo");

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

    private const int SysWmX11 = 2;

    [DllImport("libX11.so.6", EntryPoint = "XGetGeometry")]
    private static extern int XGetGeometry(IntPtr display, UIntPtr drawable, out UIntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    /// <summary>The X11 display and window behind an SDL window; false away from X11.</summary>
    public static bool TryGetX11Window(IntPtr window, out IntPtr display, out UIntPtr xwindow)
    {
        display = IntPtr.Zero;
        xwindow = UIntPtr.Zero;
        if (!OperatingSystem.IsLinux() || window == IntPtr.Zero || getVersion == null || getWindowWmInfo == null) return false;
        // SDL_SysWMinfo: the caller's SDL version, the subsystem, then (pointer-aligned) the X11 Display* and Window
        IntPtr info = Marshal.AllocHGlobal(256);
        try
        {
            for (int i = 0; i < 256; i++) Marshal.WriteByte(info, i, 0);
            getVersion(info);
            if (getWindowWmInfo(window, info) == 0 || Marshal.ReadInt32(info, 4) != SysWmX11) return false;
            display = Marshal.ReadIntPtr(info, IntPtr.Size);
            xwindow = (UIntPtr)(ulong)Marshal.ReadIntPtr(info, 2 * IntPtr.Size);
            return display != IntPtr.Zero && xwindow != UIntPtr.Zero;
        }
        finally
        {
            Marshal.FreeHGlobal(info);
        }
    }

    /// <summary>
    /// The window's size as the X server has it. SDL (and MonoGame after it) takes a full-screen request as
    /// done and reports the display's size, but a window manager may refuse it, or there may be none; only
    /// the server knows what the window really became.
    /// </summary>
    public static bool TryGetX11WindowSize(IntPtr display, UIntPtr xwindow, out int w, out int h)
    {
        w = h = 0;
        if (display == IntPtr.Zero || xwindow == UIntPtr.Zero) return false;
        uint width, height;
        try
        {
            if (XGetGeometry(display, xwindow, out _, out _, out _, out width, out height, out _, out _) == 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        w = (int)width;
        h = (int)height;
        return w > 0 && h > 0;
    }
}
