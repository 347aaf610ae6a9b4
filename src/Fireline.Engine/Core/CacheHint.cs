using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Fireline.Engine.Core;

/// <summary>
/// Asks the processor to start loading an object's first two cache lines, for walks over a crowd whose objects lie
/// far apart in memory: the load then overlaps the work on the elements before it instead of stalling the step that
/// needs it. At 1,000 opponents each opponent's objects are out of the core's caches by its next turn; at 100 most
/// stay. A hint only: an object the collector has moved since costs a wasted load, never a fault, and where the
/// processor has no prefetch instruction the runtime exposes nothing happens.
/// </summary>
public static class CacheHint
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o)
    {
        if (!Sse.IsSupported || o == null) return;
        // The reference is the object's address; it is read here, never kept or written through.
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
    }

    /// <summary>
    /// The same for an object whose fields run past its first two lines, as a script with many fields does: its first
    /// four cache lines.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchWide(object? o)
    {
        if (!Sse.IsSupported || o == null) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
        Sse.Prefetch0(at + 128);
        Sse.Prefetch0(at + 192);
    }

    /// <summary>
    /// Staged hints for step <paramref name="i"/> of a walk over components: the component eight steps ahead, its
    /// object four ahead (the component's line has come in by then), and that object's transform two ahead.
    /// </summary>
    public static void Ahead<T>(List<T> list, int i) where T : Component
    {
        int n = list.Count;
        if (i + 8 < n) Fetch(list[i + 8]);
        if (i + 4 < n) Fetch(list[i + 4].Owner);
        if (i + 2 < n) Fetch(list[i + 2].Owner.Transform);
    }
}
