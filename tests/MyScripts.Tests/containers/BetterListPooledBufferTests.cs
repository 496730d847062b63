/*
 * Uses a weak reference to show that an array returned to the BetterList pool keeps its old
 * elements reachable, and that ClearPooledBuffers empties it.
 */
using System.Runtime.CompilerServices;
using Engine.Core;

namespace MyScripts.Tests.Containers;

/// <summary>What a recycled array still holds, and the scrub that lets it go (a logic module's objects must not outlive it in a pool).</summary>
public class BetterListPooledBufferTests
{
    private sealed class Held;

    [Fact]
    public void A_recycled_array_keeps_its_elements_alive_until_the_pools_are_cleared_and_a_list_taking_it_then_finds_it_empty()
    {
        new EngineContext().MakeCurrent();
        var held = FillAndRecycle();
        Collect();
        Assert.True(held.IsAlive);

        BetterList<Held>.ClearPooledBuffers();
        Collect();

        Assert.False(held.IsAlive);
        var list = new BetterList<Held>();
        list.Add(new Held());
        // Slot 0 holds the new element; leftovers from the earlier fill would show in the slots
        // after it.
        Assert.All(list.buffer!.Skip(1), Assert.Null);
    }

    /// <summary>
    /// Without inlining, the locals end with this call, so no stack reference keeps the first
    /// element alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference FillAndRecycle()
    {
        var list = new BetterList<Held>();
        var first = new Held();
        list.Add(first);
        // Fills all 32 slots of the first array, so every slot has something to clear.
        for (var i = 1; i < 32; i++)
        {
            list.Add(new Held());
        }

        list.Release();
        return new WeakReference(first);
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
