using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine.Core;

/// <summary>
/// Asks the processor to start loading an object's first cache lines ahead of its use, so a walk over
/// objects scattered in memory waits on several at once instead of one after another. Only a hint: an
/// object the collector moved meanwhile is simply not fetched, and where the processor has no such
/// instruction nothing happens.
/// </summary>
internal static class MemoryAhead
{
    private const int Line = 64;

    /// <summary>The object's first four lines, enough for a renderer's fields.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object target)
    {
        if (Sse.IsSupported)
        {
            var at = AddressOf(target);
            TwoLines(at);
            TwoLines(at + 2 * Line);
        }
    }

    /// <summary>The object's first two lines: its type and first fields.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchHead(object target)
    {
        if (Sse.IsSupported)
        {
            TwoLines(AddressOf(target));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe byte* AddressOf(object target) => *(byte**)Unsafe.AsPointer(ref target);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void TwoLines(byte* at)
    {
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + Line);
    }
}
