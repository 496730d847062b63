using System.Globalization;
using ILRuntimeAdapter;

namespace Player;

/// <summary>
/// How the player runs. The command line sets everything but the resources folder; each switch over a
/// build setting stands in for it without a rebuild. Hosts that embed the player (tests) may also
/// point it at their own built-in resources and key; otherwise it takes the application's own folders
/// and the key it was built with.
/// </summary>
internal sealed record PlayerOptions
{
    /// <summary>How long a headless boot may stay stuck on a failure: nobody is there to press retry.</summary>
    public const double HeadlessFailAfterSeconds = 60;

    /// <summary>The most --max-fps takes: past it a limit is no limit, and more likely a typo of 0 or 60.</summary>
    public const int MostFramesPerSecond = 1000;

    public const string Usage = """
        usage: Player [switches]
          --headless               run the same engine without a window
          --quit-after SECONDS     quit this many seconds after the main scene has loaded
          --fail-after SECONDS     give up when the boot has stood on a failure this long (failure dialog,
                                   refused module); 60 by default when headless, none with a window
          --data DIR               the user's data folder (preferences, package cache)
          --good-after SECONDS     a release counts as good once its main scene has run this long without its
                                   logic throwing (10 by default); one that fails sooner twice in a row is
                                   set aside for the last good release until a newer one is served
          --screenshot FILE        with a window: save the last frame as a PNG file before quitting
          --window WIDTHxHEIGHT    with a window: open it this size in pixels (1280x720 by default), e.g. 900x600
          --max-fps N              frames per second at most, 0 for no limit; 60 by default with a window
                                   (10 out of focus, 2 minimised), and headless 60 as before; a rate the
                                   game logic sets wins while it is set
          --update-base BASE       another update server than the built one: HOST/download/RELEASE/,
                                   e.g. 127.0.0.1:9000/download/dev/
          --game-server ADDRESS    another game server than the built one: HOST:PORT, e.g. 127.0.0.1:7401
          --streaming-assets DIR   another shipped release than the StreamingAssets folder beside the player
          --module-key FILE        Debug builds only: trust logic modules signed for this PEM public key
          --dev-reload             Debug builds only: poll the update server every second and reload the logic
                                   module when it serves a newer release
          --wait-for-debugger      Debug builds only: print the process id and wait for a debugger to attach
                                   before anything starts
          --help, -h               print these switches and exit
        exit codes: 0 quit, 2 bad switches, 3 the game could not start (--fail-after), 4 no display for a window
        """;

    public bool Headless { get; init; }

    public double? QuitAfterSeconds { get; init; }

    /// <summary>The --fail-after switch; null leaves the default (<see cref="FailAfter"/>).</summary>
    public double? FailAfterSeconds { get; init; }

    public string? DataFolder { get; init; }

    /// <summary>The --good-after switch; null leaves the launcher's default.</summary>
    public double? GoodAfterSeconds { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The --window switch: the size the window opens with; null leaves the desktop default.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>The --max-fps switch: the frame limit (0 for none); null leaves the default.</summary>
    public int? MaxFrameRate { get; init; }

    public string? UpdateBase { get; init; }

    public string? GameServer { get; init; }

    public string? StreamingAssetsFolder { get; init; }

    public string? ResourcesFolder { get; init; }

    /// <summary>The PEM public key logic modules must be signed for; null takes the key the player was built with.</summary>
    public string? ModulePublicKeyPem { get; init; }

    /// <summary>The --dev-reload switch: the running game takes newer releases of its logic module (Debug builds only).</summary>
    public bool DevReload { get; init; }

    /// <summary>The --wait-for-debugger switch: nothing starts until a debugger has attached (Debug builds only).</summary>
    public bool WaitForDebugger { get; init; }

    /// <summary>The --help (-h) switch: the usage goes to standard output and nothing starts.</summary>
    public bool Help { get; init; }

    /// <summary>How long a stuck boot is waited on before the player gives up; null waits for the player.</summary>
    public double? FailAfter => FailAfterSeconds ?? (Headless ? HeadlessFailAfterSeconds : null);

    /// <summary>Reads the command line; anything it does not know, or a malformed value, is an <see cref="ArgumentException"/>.</summary>
    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new PlayerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            options = name switch
            {
                "--headless" => options with { Headless = true },
                "--quit-after" => options with { QuitAfterSeconds = Seconds(name, Value(args, ref i)) },
                "--fail-after" => options with { FailAfterSeconds = Seconds(name, Value(args, ref i)) },
                "--data" => options with { DataFolder = Value(args, ref i) },
                "--good-after" => options with { GoodAfterSeconds = Seconds(name, Value(args, ref i)) },
                "--screenshot" => options with { ScreenshotPath = Value(args, ref i) },
                "--window" => options with { WindowSize = Size(name, Value(args, ref i)) },
                "--max-fps" => options with { MaxFrameRate = FramesPerSecond(name, Value(args, ref i)) },
                "--update-base" => options with { UpdateBase = Checked(name, Value(args, ref i), ServerAddresses.UpdateBaseProblem) },
                "--game-server" => options with { GameServer = Checked(name, Value(args, ref i), ServerAddresses.GameServerProblem) },
                "--streaming-assets" => options with { StreamingAssetsFolder = ExistingFolder(name, Value(args, ref i)) },
                "--module-key" => options with { ModulePublicKeyPem = ModuleKey(Value(args, ref i)) },
                "--dev-reload" => options with { DevReload = DevReloadAllowed() },
                "--wait-for-debugger" => options with { WaitForDebugger = DebuggerWaitAllowed() },
                "--help" or "-h" => options with { Help = true },
                _ => throw new ArgumentException($"unknown argument '{name}'"),
            };
        }

        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        if (++i >= args.Count)
        {
            throw new ArgumentException($"{name} needs a value");
        }

        return args[i];
    }

    private static double Seconds(string name, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0 && double.IsFinite(seconds)
            ? seconds
            : throw new ArgumentException($"{name} takes a number of seconds (0 or more), not '{text}'");

    private static (int Width, int Height) Size(string name, string text)
    {
        var sides = text.Split('x');
        return sides.Length == 2 && Side(sides[0]) is { } width && Side(sides[1]) is { } height
            ? (width, height)
            : throw new ArgumentException($"{name} takes a size in pixels as WIDTHxHEIGHT (both 1 or more), e.g. 900x600, not '{text}'");
    }

    private static int? Side(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pixels) && pixels > 0 ? pixels : null;
    private static int FramesPerSecond(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var rate) && rate <= MostFramesPerSecond
            ? rate
            : throw new ArgumentException($"{name} takes a whole number of frames per second from 0 (no limit) to {MostFramesPerSecond}, not '{text}'");

    private static string Checked(string name, string value, Func<string, string?> problem) =>
        problem(value) is { } reason ? throw new ArgumentException($"{name}: {reason}") : value;

    private static string ExistingFolder(string name, string path) =>
        Directory.Exists(path) ? path : throw new ArgumentException($"{name}: there is no folder '{path}'");

    private static string ModuleKey(string path)
    {
        if (!BuiltInSettings.IsDevelopmentBuild)
        {
            // A release build trusts only the key it was built with: a switch must not let anyone swap in theirs.
            throw new ArgumentException($"--module-key '{path}' is refused: only a Debug build of the player takes another key; build with -p:ModulePublicKey=FILE instead");
        }

        string pem;
        try
        {
            pem = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"--module-key: the key file '{path}' cannot be read ({e.Message})", e);
        }

        try
        {
            new ModuleTrust().TrustPublicKey(pem);
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException($"--module-key: '{path}' is not an ECDSA P-256 public key in PEM form", e);
        }

        return pem;
    }

    // Taking whatever logic a server serves next, unasked, is for a developer's own machine, never a player's.
    private static bool DevReloadAllowed() => BuiltInSettings.IsDevelopmentBuild
        ? true
        : throw new ArgumentException("--dev-reload is refused: only a Debug build of the player reloads its logic module");

    // A shipped player that anyone can stop at start until something attaches to it is a player that hangs.
    private static bool DebuggerWaitAllowed() => BuiltInSettings.IsDevelopmentBuild
        ? true
        : throw new ArgumentException("--wait-for-debugger is refused: only a Debug build of the player waits for a debugger");
}
