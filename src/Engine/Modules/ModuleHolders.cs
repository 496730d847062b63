using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.Loader;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Modules;

/// <summary>
/// What one engine's own core holds of a module past its scene — its scenes, renderers and colliders,
/// frame, application and tween hooks — and the class libraries' type caches, then every release added
/// to <see cref="ModuleReleases"/>: the process-wide holders (the engine's per-type caches, the log's
/// sinks, the runtime library's pools and slots) and the per-engine services of every layer add theirs
/// when they are made. A new holder adds its release there, not here. Main thread only (the engine's
/// lists are the main thread's); the per-type caches are thread-safe.
/// </summary>
internal static class ModuleHolders
{
    private const string ClearCacheMethod = "ClearCache";

    public static void Release(AssemblyLoadContext module, EngineContext engine)
    {
        bool Owned(Type type) => ModuleOwnership.Owns(module, type);
        ClearLibraryTypeCaches(module);
        engine.Scenes.ReleaseModule(module);

        // A prefab decoded from a package is an object outside every scene whose renderers and colliders
        // registered like any other's: once its package has closed, only those registrations hold it.
        bool Stray(Component component) => component.SceneObject.Scene is null
            && component.SceneObject.Transform.Root.SceneObject.GetComponentsInChildren<Component>(includeInactive: true).Any(c => Owned(c.GetType()));
        RenderWorld.Of(engine).ReleaseModule(Stray);
        PhysicsWorld.Of(engine).ReleaseModule(Stray);
        ModuleReleases.Of(engine).Release(module);
        engine.Loop.Hooks.ReleaseModule(module);
        engine.Services.Get<ApplicationLifecycle>().ReleaseModule(module);
        if (engine.Services.TryGet<TweenRunner>(out var tweens))
        {
            tweens.KillModule(module);
        }
    }

    /// <summary>
    /// The class libraries' own per-type caches (the JSON serialiser's shared type information, reflection's
    /// caches) hold a module's types as firmly as the engine's. Libraries clear them for a hot reload through
    /// their metadata update handlers; an unloading module's types go through the same door.
    /// </summary>
    private static void ClearLibraryTypeCaches(AssemblyLoadContext module)
    {
        Type[] types = [.. module.Assemblies.SelectMany(a => a.GetTypes())];
        foreach (var assembly in AssemblyLoadContext.Default.Assemblies)
        {
            foreach (var handler in assembly.GetCustomAttributes<MetadataUpdateHandlerAttribute>())
            {
                handler.HandlerType.GetMethod(ClearCacheMethod, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Type[])])?.Invoke(null, [types]);
            }
        }
    }
}
