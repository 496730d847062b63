using System.Reflection;
using Engine.Content;
using Engine.Core;
using Engine.Modules;
using Engine.Packages;

namespace ILRuntimeAdapter;

/// <summary>
/// The scene hooks: when the launcher scene goes, the logic module is taken from its package, checked
/// and loaded (with its debug symbols, when they travel with it and check), with the supplementary
/// metadata listed by <see cref="AOTDefine"/>; when the main scene has loaded, the root interface object
/// is created from its package, which hands control to the module. The hooks are static, so they
/// outlive the launcher component; each removes itself once done.
/// </summary>
public partial class HotUpdate
{
    public static readonly string RootPrefabName = "Canvas";

    private const string LauncherScene = "Update";
    private const string MainScene = "main";
    private const string PackageSuffix = HUResources.PackageSuffix;
    private const MetadataMode AotMode = MetadataMode.Superset;

    private static readonly string PrefabPackage = "prefab" + PackageSuffix;
    private static readonly string ScriptPackage = "scripts" + PackageSuffix;

    /// <summary>The logic module's assembly file, as the release process stores it in its package.</summary>
    private static readonly string ScriptName = "GameLogic.dll";

    private static Assembly? mainAssembly;

    public static void OnSceneUnloaded(Scene scene)
    {
        if (scene.Name != LauncherScene)
        {
            return;
        }

        SceneManager.SceneUnloaded -= OnSceneUnloaded;

        // Counted before anything of the module runs, so that a start it crashes counts too.
        ReleaseFallback.Of(EngineContext.Current).Begin(AssetBundleUpdate.LoadedRelease);
        mainAssembly = null;
        var snapshot = HUResources.Backup();
        var trust = ModuleTrust.Of(EngineContext.Current);
        var module = LogicModule.ReadVerified(snapshot, ScriptPackage.ToLowerInvariant(), ScriptName, trust, out var problem);
        if (module is null)
        {
            Logger.Error(problem);
        }
        else if (Load(module, Symbols(snapshot, trust)) is { } loaded)
        {
            mainAssembly = loaded;
            Logger.Info("load Assembly");
            LoadMetadataForAOTAssemblies();
        }

        HUResources.AddRangeAssetBundle(snapshot);
    }

    public static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name.ToLowerInvariant() != MainScene)
        {
            return;
        }

        SceneManager.SceneLoaded -= OnSceneLoaded;
        if (mainAssembly is null)
        {
            // The root object's components come from the module; without it there is nothing to hand control to.
            Logger.Error($"The logic module is not active, so the root object {RootPrefabName} is not created");
            return;
        }

        var path = PrefabPackage + "/" + RootPrefabName;
        if (HUResources.Load<SceneObject>(path) is not { } template)
        {
            Logger.Error($"The root object {path} could not be loaded");
            return;
        }

        var root = EngineObject.Instantiate(template);
        root.Name = RootPrefabName;
    }

    /// <summary>
    /// Lets the active logic module go, for a development reload: the next time the launcher scene is
    /// left, the next module is activated into a fresh load context. The module's scene must be gone
    /// already (its objects would keep it alive). Returns a weak reference to the old load context, which
    /// the collector takes once nothing holds the module any more; null when no module was active.
    /// </summary>
    public static WeakReference? UnloadModule()
    {
        if (mainAssembly is not { } module)
        {
            return null;
        }

        mainAssembly = null;
        var runtime = ModuleRuntime.Current;
        var context = runtime.ContextOf(module)!;
        ReleaseRuntimeLibrary(context);
        runtime.Unload(module);
        return new WeakReference(context);
    }

    /// <summary>What the runtime library keeps of a module beyond its scene: each holder lets go of what leads into it.</summary>
    private static void ReleaseRuntimeLibrary(System.Runtime.Loader.AssemblyLoadContext module)
    {
        TaskHelper.ReleaseModule(module);
        BetterList<TaskHelper.GameTaskCell>.ClearPooledBuffers();
        OpenChannels.Of(EngineContext.Current).CloseAll();
        var ads = AD.Simulated.AdSdk.Current.RewardVideo;
        ads.OnAdCached = ModuleOwnership.Without(module, ads.OnAdCached);
        ads.OnPlayed = ModuleOwnership.Without(module, ads.OnPlayed);
        ads.OnError = ModuleOwnership.Without(module, ads.OnError);
        if (!EngineObject.IsAlive(CSJADHelper.instance))
        {
            // The advertising component of the module's scene is gone; its slot would keep the scene's objects.
            CSJADHelper.instance = null;
        }
    }

    public static void LoadMetadataForAOTAssemblies()
    {
        var runtime = ModuleRuntime.Current;
        foreach (var name in AOTDefine.AOTMetaAssemblyNames)
        {
            // A missing resource reaches the runtime as no image and is reported with its result code.
            var image = BuiltInResources.Current.Load<TextAsset>("AOT/" + name)?.Bytes ?? [];
            var result = runtime.LoadMetadataForAotAssembly(name, image, AotMode);
            Logger.Info(string.Format("LoadMetadataForAOTAssembly:{0}. mode:{1} ret:{2}", name, AotMode, result));
        }
    }

    /// <summary>Why the module could not be activated from what is registered now, or null when it can.</summary>
    internal static string? ActivationProblem()
    {
        var packages = HUResources.Backup();
        if (LogicModule.ReadVerified(packages, ScriptPackage.ToLowerInvariant(), ScriptName, ModuleTrust.Of(EngineContext.Current), out var problem) is null)
        {
            return problem;
        }

        // Only looked up, not decoded: decoding now would resolve the object's component types before the module is loaded.
        var prefabs = packages.FirstOrDefault(p => p.Name == PrefabPackage);
        return prefabs is not null && prefabs.Contains((PrefabPackage + "/" + RootPrefabName).ToLowerInvariant())
            ? null
            : $"The root object {PrefabPackage}/{RootPrefabName} is not in the loaded packages";
    }

    /// <summary>The module's verified debug symbols, or null (with a warning when they travel with it but do not check).</summary>
    private static byte[]? Symbols(IEnumerable<Package> packages, ModuleTrust trust)
    {
        var symbols = LogicModule.ReadVerifiedSymbols(packages, ScriptPackage.ToLowerInvariant(), ScriptName, trust, out var warning);
        if (warning is not null)
        {
            Logger.Warning(warning);
        }

        return symbols;
    }

    private static Assembly? Load(byte[] module, byte[]? symbols)
    {
        try
        {
            return ModuleRuntime.Current.LoadModule(module, symbols);
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException)
        {
            Logger.Error($"The logic module {ScriptName} cannot be loaded: {e.Message}");
            return null;
        }
    }

    private static void RegisterSceneHooks()
    {
        // Enabling the component again must not add a second registration.
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }
}
