using Demo.Net;

namespace Demo;

/// <summary>
/// What the sample keeps on the device between runs, through the runtime library's typed player
/// cache: the hero's name (drawn once at random), the gold, the joystick, the network transport, whether
/// the player has used the hold hint, and the last release whose notice was shown.
/// </summary>
public sealed class DemoSettings
{
    public const string NameKey = "demo.heroName";
    public const string GoldKey = "demo.gold";
    public const string JoystickKey = "demo.joystick";
    public const string TransportKey = "demo.transport";
    public const string HoldUsedKey = "demo.holdUsed";
    public const string NoticeShownKey = "demo.noticeShown";

    /// <summary>A first run's purse: enough for the compact gold texts to differ (98.7K and 9.8万).</summary>
    public const long StartingGold = 98_765;

    private DemoSettings(string heroName, long gold, JoystickKind joystick, Transport transport)
    {
        HeroName = heroName;
        Gold = gold;
        Joystick = joystick;
        Transport = transport;
    }

    public string HeroName { get; private set; }

    public long Gold { get; private set; }

    public JoystickKind Joystick { get; private set; }

    public Transport Transport { get; private set; }

    /// <summary>The player has held the attack button: the hint to hold it has done its work.</summary>
    public bool HoldUsed { get; private set; }

    /// <summary>The release whose notice was last shown; 0 before the first.</summary>
    public int NoticeShown { get; private set; }

    /// <summary>The stored settings; a first run draws a name and stores it.</summary>
    public static DemoSettings Load()
    {
        var name = PlayerCache.RestoreInUnity<string>(NameKey);
        var joystick = (JoystickKind)PlayerCache.RestoreInUnity<int>(JoystickKey);
        var settings = new DemoSettings(
            string.IsNullOrWhiteSpace(name) ? UtilsExtend.RandomName(UtilsExtend.RandomRange(0, 2) == 0) : name,
            PlayerCache.HasKey(GoldKey) ? Math.Max(0, PlayerCache.RestoreInUnity<long>(GoldKey)) : StartingGold,
            Enum.IsDefined(joystick) ? joystick : JoystickKind.Floating,
            Enum.TryParse<Transport>(PlayerCache.RestoreInUnity<string>(TransportKey), ignoreCase: true, out var transport) ? transport : Transport.Tcp)
        {
            HoldUsed = PlayerCache.RestoreInUnity<bool>(HoldUsedKey),
            NoticeShown = PlayerCache.RestoreInUnity<int>(NoticeShownKey),
        };
        if (string.IsNullOrWhiteSpace(name))
        {
            PlayerCache.StoreInUnity(NameKey, settings.HeroName);
        }

        return settings;
    }

    public void Rename(string heroName)
    {
        HeroName = heroName;
        PlayerCache.StoreInUnity(NameKey, heroName);
    }

    /// <summary>Changes the gold in memory; <see cref="SaveGold"/> writes it.</summary>
    public void AddGold(long amount) => Gold = Math.Max(0, Gold + amount);

    public void SaveGold() => PlayerCache.StoreInUnity(GoldKey, Gold);

    public void UseJoystick(JoystickKind kind)
    {
        Joystick = kind;
        PlayerCache.StoreInUnity(JoystickKey, (int)kind);
    }

    public void UseHold()
    {
        HoldUsed = true;
        PlayerCache.StoreInUnity(HoldUsedKey, true);
    }

    /// <summary>
    /// Whether a release's notice is to be shown now, and if so, that it has been: not when it, or a later
    /// release's, was shown already, so a reload or a restart on the same release does not repeat it.
    /// </summary>
    public bool TakeNotice(ReleaseNotes release)
    {
        if (release.Notice.Length == 0 || release.Version <= NoticeShown)
        {
            return false;
        }

        NoticeShown = release.Version;
        PlayerCache.StoreInUnity(NoticeShownKey, release.Version);
        return true;
    }

    public void UseTransport(Transport transport)
    {
        Transport = transport;
        PlayerCache.StoreInUnity(TransportKey, transport.ToString());
    }
}
