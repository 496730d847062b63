/*
 * Applies the parsed switches to an engine host that Program's start callback hands over. Values
 * with a switch replace the engine's or build's own only when given, so a null option leaves the
 * existing setting alone. The two timers are not started here: handlers on SceneLoaded create them
 * later, so this has to run before the launcher scene loads, or the first boot gets no give-up
 * timer.
 */
using Engine.Core;
using Engine.Packages;
using Engine.Platform;
using Engine.Platform.Java;
using Engine.Platform.Simulated;
using ILRuntimeAdapter;

namespace Player;

/// <summary>Prepares an engine to run the player: folders, server addresses, module key, the quit and give-up timers, desktop stand-ins for the phone's services.</summary>
internal static class PlayerSetup
{
    public static void Configure(EngineHost host, PlayerOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var context = host.Context;
        context.MakeCurrent();
        var application = host.Application;
        application.ProductName = BuiltInSettings.DataFolderName;
        if (options.DataFolder is { } data)
        {
            // A relative folder is resolved against the working directory now, so a later change
            // of directory cannot move the data.
            application.PersistentDataPath = Path.GetFullPath(data);
        }

        if (options.StreamingAssetsFolder is { } streamingAssets)
        {
            application.StreamingAssetsPath = Path.GetFullPath(streamingAssets);
        }

        if (options.ResourcesFolder is { } resources)
        {
            BuiltInResources.Current.Folder = Path.GetFullPath(resources);
        }

        if (options.UpdateBase is { } updateBase)
        {
            Const.UseUpdateBase(context, updateBase);
        }

        if (options.GameServer is { } gameServer)
        {
            Const.UseGameServer(gameServer);
        }

        // Program's warm-up import swallows a bad key, counting on this call to report it.
        ModuleTrust.Of(context).TrustPublicKey(options.ModulePublicKeyPem ?? BuiltInModuleKey.Read());
        if (options.GoodAfterSeconds is { } goodAfter)
        {
            ReleaseFallback.Of(context).GoodAfterSeconds = goodAfter;
        }

        // The phone's player activity, toasts and account library, as far as the logic module reaches them.
        var java = JavaRuntime.Of(context);
        SimulatedPlayer.Register(java);
        SimulatedToast.Register(java);
        SimulatedAccountLibrary.Register(java, new SimulatedAccountOptions());

        if (options.DevReload)
        {
            DevReload.Install(context);
        }

        if (options.QuitAfterSeconds is { } seconds)
        {
            // Counting starts at the main scene, not at launch: with --quit-after 5 and a 20 s
            // update, the player quits about 25 s after starting.
            context.Scenes.SceneLoaded += (scene, _) =>
            {
                if (scene.Name == PlayerScenes.Main)
                {
                    new SceneObject(nameof(QuitTimer)).AddComponent<QuitTimer>().Seconds = seconds;
                }
            };
        }

        // Without --fail-after this is 60 when headless and null with a window, which adds no
        // timer; an explicit 0 is not null and still adds one.
        if (options.FailAfter is { } patience)
        {
            context.Scenes.SceneLoaded += (scene, _) =>
            {
                if (scene.Name == PlayerScenes.Launcher)
                {
                    new SceneObject(nameof(FailTimer)).AddComponent<FailTimer>().Seconds = patience;
                }
            };
        }
    }
}
