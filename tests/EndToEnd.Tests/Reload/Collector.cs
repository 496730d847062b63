namespace EndToEnd.Tests.Reload;

/// <summary>Forced collections until a weakly held object is gone (a load context takes more than one: its unloading finishes on the finalizer thread).</summary>
internal static class Collector
{
    public static bool Collected(WeakReference held)
    {
        for (var i = 0; i < 20 && held.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        return !held.IsAlive;
    }
}
