using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine.Core;

/// <summary>Asks the processor to start loading an object's first cache lines ahead of its use.</summary>
public static class MemoryAhead
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object target)
    {
        if (Sse.IsSupported)
        {
            var at = *(byte**)Unsafe.AsPointer(ref target);
            Sse.Prefetch0(at);
            Sse.Prefetch0(at + 64);
            Sse.Prefetch0(at + 128);
            Sse.Prefetch0(at + 192);
        }
    }

    /// <summary>As <see cref="Fetch"/>, the first two lines only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchHead(object target)
    {
        if (Sse.IsSupported)
        {
            var at = *(byte**)Unsafe.AsPointer(ref target);
            Sse.Prefetch0(at);
            Sse.Prefetch0(at + 64);
        }
    }
}
