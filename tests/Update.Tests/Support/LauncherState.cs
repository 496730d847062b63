using ILRuntimeAdapter;

namespace Update.Tests.Support;

/// <summary>
/// The registry and the download counters are process-wide by design, so the tests that use them run
/// one at a time and start from an empty registry and zero counters.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LauncherState
{
    public const string Name = "launcher state";

    public static void Reset()
    {
        HUResources.RemoveAllAssetBundle(false);
        AssetBundleUpdate.ResetCounters();
    }
}
