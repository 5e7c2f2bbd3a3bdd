using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace ZombieSiege.Platform;

/// <summary>
/// Asks the processor to start loading an object's memory a few items ahead of a loop over a large
/// crowd, whose objects lie far apart: the wait for each overlaps the work on the ones before it.
/// Only a hint: it changes no value, and does nothing where the processor offers no such hint.
/// </summary>
public static unsafe class Prefetch
{
    /// <summary>The first two cache lines of the object (its header and first fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Object(object? o) => Object(o, 2);

    /// <summary>The first <paramref name="lines"/> cache lines of the object: a large one's later fields too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Object(object? o, int lines)
    {
        if (o == null || !Sse.IsSupported) return;
        // The reference's bits are the object's address at this instant; a move by the collector only wastes the hint.
        byte* p = *(byte**)Unsafe.AsPointer(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + 64 * i);
    }
}
