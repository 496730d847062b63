using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Storage;
using Engine.UI;
using Player;
using Testing.Frames;
using Testing.Launcher;

namespace EndToEnd.Tests.Support;

/// <summary>
/// One start of the player, headless on a virtual clock, set up as the executable sets itself up but
/// with the world's folders, update server and key. Its log and the player's taps go through here.
/// </summary>
internal sealed class PlayerRun : IDisposable
{
    private const string VersionKey = "Version";
    private static readonly string[] Decisions = ["ClearCache", "Load From Cache", "Load From Local", "Load From Remote"];

    private readonly ScriptedInputSource input = new();

    /// <summary>A start with the world's folders; <paramref name="configure"/> may change the engine's settings before its first frame.</summary>
    public PlayerRun(LauncherWorld world, string? trustedKey = null, string? updateBase = null, bool devReload = false, Action<EngineContext>? configure = null, string? dataFolder = null)
    {
        LauncherState.Reset();
        DataFolder = dataFolder ?? world.Data;
        Log = LogRecorder.Attach();
        Host = new EngineHost(PlayerScenes.Create());
        Host.Application.Version = LauncherWorld.AppVersion;
        PlayerSetup.Configure(Host, new PlayerOptions
        {
            DataFolder = DataFolder,
            StreamingAssetsFolder = world.StreamingAssets,
            ResourcesFolder = Path.Combine(BuildFacts.PlayerOutput, "Resources"),
            UpdateBase = updateBase ?? world.UpdateBase,
            ModulePublicKeyPem = trustedKey ?? world.TrustedKey,
            DevReload = devReload,
        });
        InputState.Of(Host.Context).Source = input;
        configure?.Invoke(Host.Context);
        Host.Start();
    }

    public EngineHost Host { get; }

    /// <summary>The user's data folder of this start: the world's unless it was given another.</summary>
    public string DataFolder { get; }

    public LogRecorder Log { get; }

    public string SceneName => Host.Context.Scenes.ActiveScene.Name;

    /// <summary>The update decisions logged so far, in order.</summary>
    public IReadOnlyList<string> DecisionLines => Log.Texts(LogLevel.Info).Where(Decisions.Contains).ToArray();

    /// <summary>The recorded manifest ("Version"), read from the preference file as the next start would.</summary>
    public string? RecordedVersion(LauncherWorld world) =>
        new PreferenceStore(Path.Combine(DataFolder, PreferenceStore.DefaultFileName)).GetString(VersionKey, null);

    /// <summary>Runs until the main scene shows the logic module's root object, and one frame more so its components start.</summary>
    public void RunUntilMain()
    {
        Host.StepUntil(() => SceneName == PlayerScenes.Main && Roots("Canvas").Length > 0, "reaching the main scene");
        Host.Step();
    }

    public void RunUntil(Func<bool> condition, string what) => Host.StepUntil(condition, what);

    public SceneObject[] Roots(string name) => Host.Context.Scenes.ActiveScene.GetRootObjects().Where(o => o.Name == name).ToArray();

    /// <summary>An object of the boot screen by its path below the screen's root.</summary>
    public SceneObject Boot(string path) =>
        Roots(BootScreen.RootName).Single().Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"the boot screen has no '{path}'");

    /// <summary>Puts a finger on the middle of an interface object and lifts it, a frame each.</summary>
    public void Tap(SceneObject target)
    {
        var corners = ((RectTransform)target.Transform).GetWorldCorners();
        var middle = (corners[0] + corners[2]) / 2;
        input.Touch(0, new Vector2(middle.X, middle.Y));
        Host.Step();
        input.Lift(0);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Shutdown();
        Log.Dispose();
        LauncherState.Reset();
    }
}
