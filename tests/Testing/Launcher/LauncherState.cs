using ILRuntimeAdapter;

namespace Testing.Launcher;

/// <summary>
/// The package registry and the download counters are process-wide by design, so the tests that use
/// them run one at a time (each test project names a collection <see cref="Name"/> with parallel runs
/// turned off) and start from an empty registry and zero counters. Reset between tests, on the
/// test's thread, never while a player runs.
/// </summary>
public static class LauncherState
{
    public const string Name = "launcher state";

    public static void Reset()
    {
        HUResources.RemoveAllAssetBundle(false);
        AssetBundleUpdate.ResetCounters();
    }
}
