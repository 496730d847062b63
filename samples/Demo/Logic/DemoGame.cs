using System.Globalization;
using System.Numerics;
using System.Text;
using Demo.Net;
using Demo.UI;
using Demo.World;
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Java;
using Engine.Rendering;

namespace Demo;

/// <summary>
/// The sample game, started by the launcher when it creates the root interface object: it builds the
/// world (map, hero, follow camera), wires the interface to it, keeps the settings, runs the chat
/// with the game server and the timers. Everything it loads comes out of the packages by resource path.
/// </summary>
public sealed class DemoGame : Behaviour
{
    public const string ReadyLog = "Demo: the main scene is ready";

    private const string ServicesName = "DemoServices";
    private const float CameraHalfHeight = 3.6f;
    private const long SwingGapMills = 300;
    private const float IncomeGapMills = 3000;
    private const float SaveGapMills = 5000;
    private const float MoveReportGapMills = 250;

    public string worldPrefab = "prefab_p/World";
    public string releasePath = "data_p/release.json";
    public string sparklePath = "ui_p/sparkle.png";
    public HudView? hud;
    public ChatView? chat;
    public BagView? bag;
    public SettingsView? settings;
    public FadeShow? sparkle;

    private readonly List<TaskHelper.GameTaskCell> timers = [];
    private DemoSettings? stored;
    private ReleaseNotes release = new(0, string.Empty);
    private HeroController? hero;
    private ChatSession? session;
    private SceneObject? linkHost;
    private DevicePerformanceLevel grade;
    private bool greeted;
    private bool chatOnline;
    private long savedGold;
    private Vector3 reportedPosition;

    protected override void Start()
    {
        EnsureScheduler();
        stored = DemoSettings.Load();
        savedGold = stored.Gold;
        release = ReleaseNotes.Load(releasePath);
        grade = DevicePerformanceUtil.GetDevicePerformanceLevel();
        if (!BuildWorld())
        {
            return;
        }

        WireInterface();
        StartChat(stored.Transport);
        timers.Add(TaskHelper.NewRoundTask(IncomeGapMills, _ => EarnGold(UtilsExtend.RandomRange(1, 4))));
        timers.Add(TaskHelper.NewRoundTask(SaveGapMills, _ => SaveGold()));
        timers.Add(TaskHelper.NewRoundTask(MoveReportGapMills, _ => ReportPosition()));
        TaskHelper.escapeAction = CloseWindows;
        if (release.Notice.Length > 0)
        {
            Toast(release.Notice);
        }

        Logger.Info(string.Create(CultureInfo.InvariantCulture, $"{ReadyLog} (release {release.Version}, hero {stored.HeroName}, {stored.Transport})"));
    }

    protected override void OnDestroy()
    {
        foreach (var timer in timers)
        {
            timer.Cancel();
        }

        if (TaskHelper.escapeAction == CloseWindows)
        {
            TaskHelper.escapeAction = null;
        }

        SaveGold();
        StopChat();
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

    private bool BuildWorld()
    {
        if (HUResources.Load<SceneObject>(worldPrefab) is not { } template)
        {
            Logger.Error($"Demo: the world {worldPrefab} could not be loaded");
            return false;
        }

        var world = Instantiate(template);
        var map = world.GetComponentInChildren<MapView>();
        hero = world.GetComponentInChildren<HeroController>();
        if (map is null || hero is null || !map.Build() || !hero.Spawn(map, map.SpawnPoint))
        {
            Logger.Error("Demo: the world is incomplete");
            return false;
        }

        hero.Swung += OnSwung;
        FollowWithCamera(hero.Transform, map);
        return true;
    }

    /// <summary>The scene's main camera follows the hero, kept inside the map by the follow's bounds.</summary>
    private static void FollowWithCamera(Transform target, MapView map)
    {
        var camera = Camera.Main ?? new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = CameraHalfHeight;
        camera.BackgroundColor = new Color(0.09f, 0.13f, 0.17f);
        var follow = camera.SceneObject.GetComponent<LookAt>() ?? camera.SceneObject.AddComponent<LookAt>();

        // The follow lets the camera sink two units below the map by default; the sample keeps the view on the map.
        LookAt.yDownFix = 0;
        LookAt.Flash();
        LookAt.minSize = map.Min;
        LookAt.maxSize = map.Max;
        follow.target = target;
    }

    private void WireInterface()
    {
        var view = hud!;
        var settingsNow = stored!;
        view.ShowName(settingsNow.HeroName);
        view.ShowGold(settingsNow.Gold);
        view.UseJoystick(settingsNow.Joystick, hero!.Steer);
        view.OnAttack(() => hero.Attack(), SwingGapMills);
        view.bagButton!.OnClick.AddListener(ToggleBag);
        view.settingsButton!.OnClick.AddListener(ToggleSettings);

        chat!.PhraseSent += (phrase, sent) =>
        {
            if (!sent)
            {
                Toast("未连接服务器 · not connected");
            }
        };

        var window = settings!;
        window.ShowChoices(settingsNow.Joystick, settingsNow.Transport);
        window.JoystickSwitched += SwitchJoystick;
        window.NetworkSwitched += SwitchTransport;
        window.RenameAsked += Rename;

        var sparkles = HUResources.LoadAssetWithSubAssets<Sprite>(sparklePath);
        if (sparkle is not null && sparkles is { Length: > 0 })
        {
            sparkle.SetClips(sparkles);
        }
    }

    private void ToggleBag()
    {
        var window = bag!;
        if (window.IsOpen)
        {
            window.Close();
            return;
        }

        settings!.Close();
        hud!.badge?.SetActive(false);
        window.Open();
    }

    private void ToggleSettings()
    {
        var window = settings!;
        if (window.IsOpen)
        {
            window.Close();
            return;
        }

        bag!.Close();
        window.Open(Describe);
    }

    private void CloseWindows()
    {
        bag!.Close();
        settings!.Close();
    }

    private string Describe()
    {
        var text = new StringBuilder();
        var invariant = CultureInfo.InvariantCulture;
        text.AppendLine(invariant, $"英雄 Hero: {stored!.HeroName}");
        text.AppendLine(invariant, $"设备 Device grade: {grade}");
        AppendGradedFacts(text);
        text.AppendLine(invariant, $"版本 Release: {release.Version} (app {Application.Version})");
        text.AppendLine(session is null ? "网络 Network: -" : "网络 Network: " + ChatView.StatusLine(session));
        text.AppendLine(invariant, $"回声 Echo replies: {session?.Echoes ?? 0}");
        text.Append(invariant, $"背包 Bag: {UtilsExtend.NumSplit(BagView.ItemCount)} items, {bag!.RowObjects} row objects, {bag.RowsFilled} fills");
        return text.ToString();
    }

    /// <summary>What the grade was made from, and which query of the driver (or setting) gave the graphics memory.</summary>
    private static void AppendGradedFacts(StringBuilder text)
    {
        var invariant = CultureInfo.InvariantCulture;
        text.AppendLine(invariant, $"  显卡 GPU: {OrDash(DeviceInfo.GraphicsDeviceName)}");
        text.AppendLine(invariant, $"  厂商 Vendor: {OrDash(DeviceInfo.GraphicsDeviceVendor)} (0x{DeviceInfo.GraphicsVendorId:X4})");
        text.AppendLine(invariant, $"  显存 VRAM: {DeviceInfo.GraphicsMemorySize} MB · {DeviceInfo.GraphicsMemorySource}");
        text.AppendLine(invariant, $"  CPU核心数 Cores: {DeviceInfo.ProcessorCount} · 内存 Memory: {DeviceInfo.SystemMemorySize} MB");
    }

    private static string OrDash(string name) => name.Length > 0 ? name : "-";

    private void OnSwung()
    {
        EarnGold(UtilsExtend.RandomRange(8, 41));
        LookAt.DoShake(0.12f, 0.05f);
    }

    private void EarnGold(long amount)
    {
        stored!.AddGold(amount);
        hud!.ShowGold(stored.Gold);
    }

    private void SaveGold()
    {
        if (stored is not null && stored.Gold != savedGold)
        {
            stored.SaveGold();
            savedGold = stored.Gold;
        }
    }

    private void SwitchJoystick()
    {
        var next = stored!.Joystick == JoystickKind.Floating ? JoystickKind.Fixed : JoystickKind.Floating;
        stored.UseJoystick(next);
        hud!.UseJoystick(next, hero!.Steer);
        settings!.ShowChoices(next, stored.Transport);
        Toast(next == JoystickKind.Floating ? "浮动摇杆 · floating joystick" : "固定摇杆 · fixed joystick");
    }

    private void SwitchTransport()
    {
        var next = stored!.Transport == Transport.Tcp ? Transport.Kcp : Transport.Tcp;
        stored.UseTransport(next);
        settings!.ShowChoices(stored.Joystick, next);
        StopChat();
        StartChat(next);
        Toast("网络 · network: " + next.ToString().ToUpperInvariant());
    }

    private void Rename()
    {
        stored!.Rename(UtilsExtend.RandomName(UtilsExtend.RandomRange(0, 2) == 0));
        hud!.ShowName(stored.HeroName);
        settings!.Refresh();
        StopChat();
        StartChat(stored.Transport);
    }

    private void StartChat(Transport transport)
    {
        var server = GameServerAddress.Parse(Const.ipUrl);
        greeted = false;
        chatOnline = false;
        linkHost = new SceneObject("ChatLink");
        var host = linkHost.Transform;
        session = new ChatSession(
            connected => transport == Transport.Kcp
                ? KcpGameLink.Open(server.Host, server.Port, host, connected)
                : TcpGameLink.Open(server.Host, server.Port, host, connected),
            stored!.HeroName);
        var current = session;
        current.StatusChanged += status => OnChatStatus(current, status);
        current.LineReceived += line => Logger.Info($"Demo: chat line {line.Name}: {line.Text}");
        chat!.Bind(current);
        current.Start();
    }

    private void StopChat()
    {
        session?.Dispose();
        session = null;
        if (linkHost is not null)
        {
            Destroy(linkHost);
            linkHost = null;
        }
    }

    private void OnChatStatus(ChatSession current, ChatStatus status)
    {
        if (current != session)
        {
            return;
        }

        Logger.Info($"Demo: chat {current.Transport} {current.Url} {status}");
        settings!.Refresh();
        var wasOnline = chatOnline;
        chatOnline = status == ChatStatus.Online;
        if (chatOnline && !greeted)
        {
            greeted = true;
            current.Say(string.Create(CultureInfo.InvariantCulture, $"大家好！ (via {current.Transport.ToString()!.ToUpperInvariant()})"));
        }
        else if (chatOnline)
        {
            Toast("已重新连接 · reconnected");
        }
        else if (wasOnline && status == ChatStatus.Offline)
        {
            Toast("连接断开 · connection lost");
        }
    }

    private void ReportPosition()
    {
        var position = hero!.Transform.Position;
        if (session is not null && Vector3.DistanceSquared(position, reportedPosition) > 0.0001f)
        {
            reportedPosition = position;
            session.Move(position.X, position.Y);
        }
    }

    /// <summary>A short message through the platform's toast; a desktop stands in for the phone's.</summary>
    private static void Toast(string message)
    {
        try
        {
            UtilsExtend.ShowToast(message, false);
        }
        catch (JavaException e)
        {
            Logger.Warning("Demo: no toast on this platform (" + e.Message + "): " + message);
        }
    }
}
