using System.Globalization;
using Demo.Net;
using Demo.UI;
using Demo.World;
using Engine.Core;
using Engine.Rendering;
using ILRuntimeAdapter;

namespace Demo;

/// <summary>
/// The sample game, started by the launcher when it creates the root interface object. It only puts
/// the game together: the world (map, hero, follow camera), the wallet, the windows, the settings'
/// choices and the chat, each a type of its own, wired to the interface the prefab gives it.
/// Everything it loads comes out of the packages by resource path.
/// </summary>
public sealed class DemoGame : Behaviour
{
    public const string ReadyLog = "Demo: the main scene is ready";

    private const string ServicesName = "DemoServices";
    private const long SwingGapMills = 300;

    public string worldPrefab = "prefab_p/World";
    public string releasePath = "data_p/release.json";
    public string sparklePath = "ui_p/sparkle.png";
    public HudView? hud;
    public ChatView? chat;
    public BagView? bag;
    public SettingsView? settings;
    public FadeShow? sparkle;

    private Wallet? wallet;
    private WindowSwitcher? windows;
    private ChatLifecycle? chatLifecycle;

    protected override void Start()
    {
        EnsureScheduler();
        var stored = DemoSettings.Load();
        var notes = ReleaseNotes.Load(releasePath);

        // The release the launcher loaded, which reloads move on; the notes' own number where there was no update.
        var release = AssetBundleUpdate.LoadedRelease > 0 ? AssetBundleUpdate.LoadedRelease : notes.Version;
        var grade = DevicePerformanceUtil.GetDevicePerformanceLevel();
        if (BuildWorld() is not { } hero)
        {
            return;
        }

        var view = hud!;
        wallet = new Wallet(stored, view);
        hero.Swung += wallet.RewardSwing;
        hero.Swung += CameraFollow.Shake;
        chatLifecycle = new ChatLifecycle(hero.Transform);
        chatLifecycle.Started += chat!.Bind;
        chatLifecycle.StatusChanged += settings!.Refresh;
        windows = new WindowSwitcher(view, bag!, settings, new SettingsInfo(stored, release, grade, chatLifecycle, bag!).Describe);
        new SettingsChoices(stored, view, settings, hero, chatLifecycle).Attach();
        WireInterface(stored, hero);
        chatLifecycle.Start(stored.Transport, stored.HeroName);
        if (stored.TakeNotice(notes))
        {
            Toast.Show(notes.Notice);
        }

        Logger.Info(string.Create(CultureInfo.InvariantCulture, $"{ReadyLog} (release {release}, hero {stored.HeroName}, {stored.Transport})"));
    }

    protected override void OnDestroy()
    {
        windows?.Dispose();
        wallet?.Dispose();
        chatLifecycle?.Dispose();
    }

    /// <summary>The frame task scheduler runs only while one is in the scene; the sample keeps one that outlives scene changes.</summary>
    private static void EnsureScheduler()
    {
        if (SceneObject.Find(ServicesName)?.GetComponent<TaskHelper>() is null)
        {
            var services = new SceneObject(ServicesName);
            services.AddComponent<TaskHelper>();
            DontDestroyOnLoad(services);
        }
    }

    /// <summary>The map and the hero on it, with the camera following him; null (and an error) when the packages do not hold them.</summary>
    private HeroController? BuildWorld()
    {
        if (HUResources.Load<SceneObject>(worldPrefab) is not { } template)
        {
            Logger.Error($"Demo: the world {worldPrefab} could not be loaded");
            return null;
        }

        var world = Instantiate(template);
        var map = world.GetComponentInChildren<MapView>();
        var hero = world.GetComponentInChildren<HeroController>();
        if (map is null || hero is null || !map.Build() || !hero.Spawn(map, map.SpawnPoint))
        {
            Logger.Error("Demo: the world is incomplete");
            return null;
        }

        CameraFollow.Follow(hero.Transform, map);
        return hero;
    }

    /// <summary>The HUD shows the hero and steers him; a chat line that cannot go out says so; the sparkle gets its frames.</summary>
    private void WireInterface(DemoSettings stored, HeroController hero)
    {
        var view = hud!;
        view.ShowName(stored.HeroName);
        view.UseJoystick(stored.Joystick, hero.Steer);
        view.ShowHoldHint(!stored.HoldUsed);
        view.OnAttack(() =>
        {
            // The first swing shows the player has found the hold: the hint leaves, for good.
            if (!stored.HoldUsed)
            {
                stored.UseHold();
                view.ShowHoldHint(false);
            }

            hero.Attack();
        }, SwingGapMills);
        chat!.LineSent += (_, sent) =>
        {
            if (!sent)
            {
                Toast.Show("未连接服务器 · not connected");
            }
        };

        var sparkles = HUResources.LoadAssetWithSubAssets<Sprite>(sparklePath);
        if (sparkle is not null && sparkles is { Length: > 0 })
        {
            sparkle.SetClips(sparkles);
        }
    }
}
