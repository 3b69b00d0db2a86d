using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Asks the processor to fetch an object's memory ahead of its use. The frame's walks over
/// renderers and instance groups touch a handful of objects each (renderer, object, transform,
/// mesh, upload) that the software rasteriser's threads have pushed out of the caches since the
/// last frame, so such a walk mostly waits on memory; fetching a few ahead overlaps those waits. Only a hint:
/// an object the collector has moved meanwhile is simply not fetched, and nothing changes
/// without the instruction.
/// </summary>
internal static unsafe class CachePrefetch
{
    /// <summary>Fetches the first <paramref name="lines"/> cache lines (64 bytes) of <paramref name="o"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Object(object? o, int lines = 1)
    {
        if (!Sse.IsSupported || o is null)
        {
            return;
        }

        var at = *(byte**)Unsafe.AsPointer(ref o);
        for (var i = 0; i < lines; i++)
        {
            Sse.Prefetch0(at + (64 * i));
        }
    }
}
