using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Quillmarsh.Desktop;

/// <summary>
/// A thread of its own that works out the next frame (the board's lists and the interface's vertices)
/// while the main thread hands the card the frame before. The software renderer spends most of a frame
/// inside the draw calls on the calling thread, so doing the game's own drawing work beside them instead of
/// before them takes it off the frame almost entirely; the picture shown is the one built a step earlier.
/// <para>
/// Only one job runs at a time, and the main thread leaves the world alone until <see cref="Wait"/> has
/// returned. A job that needs the device (MonoGame hands texture uploads and creation to the main thread
/// and blocks until they run) is served while the main thread waits. A job that throws hands its exception
/// to the next <see cref="Wait"/>, so a fault surfaces on the main thread as if it had happened there.
/// </para>
/// </summary>
internal sealed class FrameBuilder : IDisposable
{
    // MonoGame's queue of device work posted from other threads, run on the main thread
    private static readonly Action? RunDeviceWork = FindDeviceWork();

    private readonly Thread thread;
    private readonly SemaphoreSlim start = new(0);
    private readonly ManualResetEventSlim idle = new(true);
    private Action? job;
    private ExceptionDispatchInfo? failure;
    private volatile bool stopping;

    /// <summary>Whether this MonoGame lets device work from another thread be served while waiting for it.</summary>
    public static bool Available => RunDeviceWork != null;

    public FrameBuilder()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "Quillmarsh frame builder" };
        thread.Start();
    }

    private static Action? FindDeviceWork()
    {
        var type = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType("Microsoft.Xna.Framework.Threading");
        var run = type?.GetMethod("Run", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return run == null ? null : run.CreateDelegate<Action>();
    }

    /// <summary>Starts a job; the one before must have been waited for.</summary>
    public void Start(Action work)
    {
        if (!idle.IsSet) throw new InvalidOperationException("the frame builder is still busy");
        idle.Reset();
        job = work;
        start.Release();
    }

    /// <summary>Returns once no job runs, serving the device work the job asks for meanwhile; rethrows what the job threw.</summary>
    public void Wait()
    {
        while (!idle.IsSet)
        {
            RunDeviceWork!();
            if (idle.Wait(1)) break;
        }
        var f = failure;
        failure = null;
        f?.Throw();
    }

    private void Loop()
    {
        while (true)
        {
            start.Wait();
            if (stopping) return;
            try { job!(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally
            {
                job = null;
                idle.Set();
            }
        }
    }

    public void Dispose()
    {
        if (stopping) return;
        try { Wait(); }
        finally
        {
            stopping = true;
            start.Release();
            thread.Join(TimeSpan.FromSeconds(2));
        }
    }
}
