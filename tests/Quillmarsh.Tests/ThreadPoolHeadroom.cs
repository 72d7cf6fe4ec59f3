using System.Runtime.CompilerServices;

namespace Quillmarsh.Tests;

/// <summary>
/// The suite runs about as many tests at once as there are cores, and most of them are game loops that hold
/// their pool thread for seconds. The cloud tests talk to a server in this same process, and each exchange
/// needs a few pool work items of its own. With only the default minimum of one thread per core, those items
/// queued behind the loops until the pool grew, one thread at a time, and a sign-in under a loaded run could
/// pass the client's ten-second timeout and fail. Starting the pool wider keeps the server answering.
/// </summary>
internal static class ThreadPoolHeadroom
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int wanted = Math.Max(64, Environment.ProcessorCount * 4);
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(io, wanted));
    }
}
