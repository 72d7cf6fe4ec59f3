using System.Runtime.InteropServices;

namespace Quillmarsh.Desktop.Audio;

/// <summary>
/// On Linux the sound library asks ALSA for a device, and on a machine with no sound card ALSA writes a
/// screenful of its own errors to the terminal before we can say "the game runs silent" once. While the
/// device is being opened its messages are counted instead; afterwards ALSA reports as it always does.
/// </summary>
internal sealed class AlsaMessages : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int SetHandlerFn(IntPtr handler);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void HandlerFn(IntPtr file, int line, IntPtr function, int err, IntPtr format);

    private static int count;
    // held for the life of the program, so ALSA never calls a collected delegate
    private static readonly HandlerFn Handler = Count_Message;
    private readonly SetHandlerFn? setHandler;

    private AlsaMessages(SetHandlerFn? setHandler) => this.setHandler = setHandler;

    /// <summary>How many messages ALSA gave while silenced.</summary>
    public int Count => Volatile.Read(ref count);

    public static AlsaMessages Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)
            || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export))
            return new AlsaMessages(null);
        var set = Marshal.GetDelegateForFunctionPointer<SetHandlerFn>(export);
        // the library stays loaded (the sound library loads the same copy), so the handler applies to it
        Volatile.Write(ref count, 0);
        set(Marshal.GetFunctionPointerForDelegate(Handler));
        return new AlsaMessages(set);
    }

    // ALSA's handler is variadic; the fixed arguments come first in the same registers, the rest go unread
    private static void Count_Message(IntPtr file, int line, IntPtr function, int err, IntPtr format) => Interlocked.Increment(ref count);

    public void Dispose() => setHandler?.Invoke(IntPtr.Zero); // null puts back ALSA's own printer
}
