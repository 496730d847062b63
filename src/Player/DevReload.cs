using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.Storage;
using ILRuntimeAdapter;

namespace Player;

/// <summary>
/// Development mode (--dev-reload): while the main scene runs, asks the update server for its
/// manifest every second; when it serves a higher version than the one the launcher recorded, leaves
/// the main scene for the launcher scene, unloads the logic module once the main scene is gone, and
/// lets the launcher do its normal update (only changed packages download, with the boot screen's
/// progress) and activate the new module into a fresh main scene. When the launcher is stuck on that
/// release (its module refused, its update failing), a still newer one makes it start over. It lives on an object that survives
/// scene loads; main thread only.
/// </summary>
internal sealed class DevReload : Behaviour
{
    public const string ObjectName = "DevReload";
    public const float PollSeconds = 1f;

    private const string VersionKey = "Version";

    private readonly Stopwatch clock = new();
    private bool reloading;
    private int target;
    private TimeSpan unloaded;
    private TimeSpan updated;

    /// <summary>The load context of the module the last reload let go, weakly: the collector must be able to take it.</summary>
    public WeakReference? LastUnloaded { get; private set; }

    /// <summary>How many reloads have reached the new module's main scene.</summary>
    public int Reloads { get; private set; }

    /// <summary>How long the last reload took, phase by phase, on the wall clock.</summary>
    public ReloadTimings? LastTimings { get; private set; }

    /// <summary>Puts the reloader into the engine, once, on an object that every scene load keeps.</summary>
    public static void Install(EngineContext context)
    {
        var installed = false;
        context.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == PlayerScenes.Main && !installed)
            {
                installed = true;
                var holder = new SceneObject(ObjectName);
                DontDestroyOnLoad(holder);
                holder.AddComponent<DevReload>();
            }
        };
    }

    protected override void Start()
    {
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
        StartRoutine(Poll());
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    private IEnumerator Poll()
    {
        // The same address the launcher's update run asks.
        var manifestAddress = new AssetBundleUpdate(Const.updateUrl, Application.StreamingAssetsPath).RemoteAssetBundleConfig;
        while (true)
        {
            yield return new WaitForRealSeconds(PollSeconds);
            var scene = SceneManager.GetActiveScene().Name;
            var stuck = reloading && scene == PlayerScenes.Launcher && BootFailure.Of(EngineContext.Current).Reason is not null;
            if (!stuck && (reloading || scene != PlayerScenes.Main))
            {
                continue;
            }

            string? served = null;
            yield return AssetBundleLoader.LoadTextAsset(manifestAddress, (error, text) => served = string.IsNullOrEmpty(error) ? text : null);

            // A server that is away or between two files is asked again at the next poll.
            if (UpdateManifestJson.Parse(served) is not { } remote
                || UpdateManifestJson.Parse(PreferenceStore.Current.GetString(VersionKey, null)) is not { } recorded
                || remote.Version <= Math.Max(recorded.Version, stuck ? target : 0))
            {
                continue;
            }

            // Stuck on a release (its module refused, or its update failing): the next one starts the launcher over.
            Logger.Info(stuck
                ? $"Dev reload: release {remote.Version} is served while the launcher is stuck on release {target}; it starts over"
                : $"Dev reload: release {remote.Version} is served (running {recorded.Version}); reloading the logic module");
            if (!stuck)
            {
                clock.Restart();
            }

            reloading = true;
            target = remote.Version;
            SceneManager.LoadScene(PlayerScenes.Launcher);
        }
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (!reloading)
        {
            return;
        }

        if (scene.Name == PlayerScenes.Main)
        {
            LastUnloaded = HotUpdate.UnloadModule();
            unloaded = clock.Elapsed;
        }
        else if (scene.Name == PlayerScenes.Launcher)
        {
            // Runs before the launcher's own hook, which activates the new module.
            updated = clock.Elapsed;
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (reloading && scene.Name == PlayerScenes.Main)
        {
            StartRoutine(Running());
        }
    }

    /// <summary>The frame after the main scene loaded: the new module's root component has started by then.</summary>
    private IEnumerator Running()
    {
        yield return null;
        var timings = new ReloadTimings(unloaded, updated - unloaded, clock.Elapsed - updated);
        LastTimings = timings;
        reloading = false;
        Reloads++;
        Logger.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Dev reload: the new logic module runs (unload {timings.Unload.TotalSeconds:0.000} s, update {timings.Update.TotalSeconds:0.000} s, activation {timings.Activation.TotalSeconds:0.000} s)"));
    }
}
