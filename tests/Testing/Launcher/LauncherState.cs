using ILRuntimeAdapter;

namespace Testing.Launcher;

/// <summary>
/// The download counters and the launcher's active module are process-wide by design, so the tests
/// that use them run one at a time (each test project names a collection <see cref="Name"/> with
/// parallel runs turned off) and start from zero counters. The package registry is the engine's: a
/// test's fresh engine starts with an empty one. Reset between tests, on the test's thread, never while
/// a player runs.
/// </summary>
public static class LauncherState
{
    public const string Name = "launcher state";

    public static void Reset() => AssetBundleUpdate.ResetCounters();
}
