using System.Runtime.CompilerServices;
using System.Text.Json;
using AD.Simulated;
using Engine.Core;
using Engine.Modules;
using Engine.Platform;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Tests.Modules;

/// <summary>
/// Unloading a module lets its load context be collected whatever the module left hooked into the
/// engine: each case leaves one such hold, the module's objects go with their scene, and after the
/// unload and forced collections the context must be gone.
/// </summary>
[Collection(ForcedCollections.Name)]
public class ModuleUnloadTests
{
    public enum Hold
    {
        ComponentOnly,
        InstantiatedCopy,
        SentMessage,
        SceneLoadedHandler,
        SceneUnloadedHandler,
        FocusHandler,
        FrameHook,
        FrameStartStep,
        Tween,
        LogSink,
        KeptAcrossLoads,
        TemplateWithRenderer,
        SerialisedByJson,
        ScheduledTask,
        BackKeyHook,
        AdCallback,
    }

    [Theory]
    [InlineData(Hold.ComponentOnly)]
    [InlineData(Hold.InstantiatedCopy)]
    [InlineData(Hold.SentMessage)]
    [InlineData(Hold.SceneLoadedHandler)]
    [InlineData(Hold.SceneUnloadedHandler)]
    [InlineData(Hold.FocusHandler)]
    [InlineData(Hold.FrameHook)]
    [InlineData(Hold.FrameStartStep)]
    [InlineData(Hold.Tween)]
    [InlineData(Hold.LogSink)]
    [InlineData(Hold.KeptAcrossLoads)]
    [InlineData(Hold.TemplateWithRenderer)]
    [InlineData(Hold.SerialisedByJson)]
    [InlineData(Hold.ScheduledTask)]
    [InlineData(Hold.BackKeyHook)]
    [InlineData(Hold.AdCallback)]
    public void The_unloaded_module_is_collected_whatever_it_left_hooked_into_the_engine(Hold hold)
    {
        var host = new EngineHost(new SceneDefinition("main"), new SceneDefinition("next"));
        host.Start();
        var runtime = ModuleRuntime.Of(host.Context);

        var context = LoadAndHold(runtime, host, hold);
        SceneManager.LoadScene(1);
        host.Steps(2);
        // The context has to be alive up to this point, or its absence later would say nothing
        // about the unload.
        Assert.True(context.IsAlive);
        Unload(runtime);

        Assert.True(Collected(context), $"the module's load context outlived its unloading ({hold})");
    }

    [Fact]
    public void The_engine_s_own_handlers_stay_when_a_module_s_go()
    {
        var host = new EngineHost(new SceneDefinition("main"), new SceneDefinition("next"));
        host.Start();
        var runtime = ModuleRuntime.Of(host.Context);
        var loads = 0;
        var focus = 0;
        var frames = 0;
        // These three handlers belong to the test assembly and share their events with the
        // module's: LoadAndHold adds one to SceneLoaded, LoadAndHoldMore one each to FocusChanged
        // and Input. Unloading must pick out the module's and leave these.
        host.Context.Scenes.SceneLoaded += (_, _) => loads++;
        host.Lifecycle.FocusChanged += _ => focus++;
        host.Context.Loop.Hooks.Input += () => frames++;
        var context = LoadAndHold(runtime, host, Hold.SceneLoadedHandler);
        LoadAndHoldMore(runtime, host);

        SceneManager.LoadScene(1);
        host.Step();
        Unload(runtime);
        SceneManager.LoadScene(0);
        host.Step();
        host.NotifyFocus(false);

        // Two loads are counted, scene 1 before the unload and scene 0 after it; the start of the
        // host came before the handler was added. The single focus change comes after the unload,
        // so it proves that handler survived.
        Assert.Equal((2, 1), (loads, focus));
        Assert.True(frames > 0);
        Assert.True(Collected(context));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndHold(ModuleRuntime runtime, EngineHost host, Hold hold)
    {
        var module = runtime.LoadModule(LogicModuleImage.Build());
        var spinnerType = runtime.FindType(LogicModuleImage.SpinnerType)!;
        var holder = new SceneObject("holder");
        var spinner = holder.AddComponent(spinnerType);
        switch (hold)
        {
            case Hold.InstantiatedCopy:
                EngineObject.Instantiate(holder);
                break;
            case Hold.SentMessage:
                holder.SendMessage("Poke");
                break;
            case Hold.SceneLoadedHandler:
                host.Context.Scenes.SceneLoaded += Handler<Action<Scene, LoadSceneMode>>(spinner, "Loaded");
                break;
            case Hold.SceneUnloadedHandler:
                SceneManager.SceneUnloaded += scene => Handler<Action>(spinner, "Poke")();
                break;
            case Hold.FocusHandler:
                Application.FocusChanged += Handler<Action<bool>>(spinner, "Focus");
                break;
            case Hold.FrameHook:
                host.Context.Loop.Hooks.Draw += Handler<Action>(spinner, "Poke");
                break;
            case Hold.FrameStartStep:
                host.Context.Loop.Hooks.Join(FrameStartPhase.Interface, Handler<Action>(spinner, "Poke"));
                break;
            case Hold.Tween:
                Tweens.To(Handler<Func<float>>(spinner, "Speed"), value => { }, 1f, 3600f);
                break;
            case Hold.LogSink:
                Logger.AddSink((ILogSink)Activator.CreateInstance(module.GetType(LogicModuleImage.SinkType)!)!);
                break;
            case Hold.KeptAcrossLoads:
                EngineObject.DontDestroyOnLoad(new SceneObject("kept").AddComponent(spinnerType));
                break;
            case Hold.TemplateWithRenderer:
                // As a decoded prefab is: outside every scene, its renderer registered all the same.
                var template = SceneObject.CreateTemplate("template");
                template.AddComponent(spinnerType);
                new SceneObject("child").AddComponent<SpriteRenderer>().Transform.SetParent(template.Transform);
                break;
            case Hold.SerialisedByJson:
                // Options made alike share the serialiser's type information, across modules.
                JsonSerializer.Serialize(Activator.CreateInstance(module.GetType(LogicModuleImage.SinkType)!), new JsonSerializerOptions(JsonSerializerDefaults.Web));
                break;

            // The services above the engine (the runtime library's, the ad helper's) let go through the same unloading.
            case Hold.ScheduledTask:
                TaskHelper.NewTask(3_600_000f, Handler<Action>(spinner, "Poke"));
                break;
            case Hold.BackKeyHook:
                TaskHelper.escapeAction = Handler<Action>(spinner, "Poke");
                break;
            case Hold.AdCallback:
                AdSdk.Of(host.Context).RewardVideo.OnPlayed = Handler<Action>(spinner, "Poke");
                break;
        }

        return new WeakReference(runtime.ContextOf(module));
    }

    /// <summary>
    /// Needs the module loaded already, as it looks the type up instead of loading. It is kept out
    /// of line for the same reason as LoadAndHold.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadAndHoldMore(ModuleRuntime runtime, EngineHost host)
    {
        var spinner = new SceneObject("more").AddComponent(runtime.FindType(LogicModuleImage.SpinnerType)!);
        host.Lifecycle.FocusChanged += Handler<Action<bool>>(spinner, "Focus");
        host.Context.Loop.Hooks.Input += Handler<Action>(spinner, "Poke");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Unload(ModuleRuntime runtime)
    {
        // Unloads while it enumerates, so Modules has to tolerate a removal during the loop. Out
        // of line, the loop variable cannot linger in the test's frame.
        foreach (var module in runtime.Modules)
        {
            Assert.True(runtime.Unload(module));
        }
    }

    /// <summary>
    /// Binds by name because the module's types exist only at run time. CreateDelegate throws if no
    /// method of that name fits the signature of T.
    /// </summary>
    private static T Handler<T>(object target, string method)
        where T : Delegate => (T)Delegate.CreateDelegate(typeof(T), target, method);

    private static bool Collected(WeakReference context)
    {
        // Unloading a collectible context is cooperative and can take several passes, since
        // finalizers may release what the next collection then frees. The loop stops at the first
        // success and gives up after 20 rounds.
        for (var i = 0; i < 20 && context.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        return !context.IsAlive;
    }
}
