using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Quillmarsh.Platform;

/// <summary>
/// Asks the processor for an object's memory ahead of reading it. A crowd of thousands lies scattered over
/// the heap, and a pass over it that waits for each object in turn spends its time waiting; asking a few
/// objects ahead lets the loads overlap. Only a hint: it never changes what is read.
/// </summary>
internal static class Prefetcher
{
    // every object's fields start here, after its header; a way to the address of the first
    private sealed class RawObject { public byte First = 0; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o, int lines)
    {
        if (o == null || !Sse.IsSupported) return;
        // an object the collector moves meanwhile only makes the hint useless
        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.As<RawObject>(o).First) - 8;
        for (int line = 0; line < lines; line++) Sse.Prefetch0(p + 64 * line);
    }
}
