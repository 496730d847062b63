using System.Runtime.Loader;
using Engine.Content;
using Engine.Core;
using Engine.Packages;
using Engine.Platform;
using Engine.Tweening;

namespace Engine.Modules;

/// <summary>
/// Everything in the engine that can hold a module's types or callbacks past its scene: the per-type
/// caches (shared by every engine in the process), and one engine's scene, frame, application and
/// tween hooks and the log's sinks. Each cache or hook list that comes to hold module types must be
/// named here, or the module's load context stays alive after its unloading.
/// </summary>
internal static class ModuleHolders
{
    public static void Release(AssemblyLoadContext module, EngineContext? engine)
    {
        bool Owned(Type type) => ModuleOwnership.Owns(module, type);
        MomentSet.Forget(Owned);
        MessageMethods.Forget(Owned);
        FieldCopier.Forget(Owned);
        PresetMembers.Forget(Owned);
        Logger.ReleaseModule(module);
        if (engine is null)
        {
            return;
        }

        engine.Scenes.ReleaseModule(module);
        LoadedPackages.Of(engine).ReleaseModule(module);
        engine.Loop.Hooks.ReleaseModule(module);
        engine.Services.Get<ApplicationState>().ReleaseModule(module);
        if (engine.Services.TryGet(out TweenRunner tweens))
        {
            tweens.KillModule(module);
        }
    }
}
