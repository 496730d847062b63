using System.Globalization;

namespace Player;

/// <summary>
/// How the player runs. The command line sets the first five; the folders and the key are for hosts
/// that embed the player (tests), which otherwise get the application's own folders and the built-in key.
/// </summary>
internal sealed record PlayerOptions
{
    public const string Usage = """
        usage: Player [--headless] [--quit-after SECONDS] [--data DIR] [--screenshot FILE] [--update-base HOST/download/RELEASE/]
          --headless      run the same engine without a window
          --quit-after    quit this many seconds after the main scene has loaded
          --data          the user's data folder (preferences, package cache)
          --screenshot    with a window: save the last frame as a PNG file before quitting
          --update-base   another update server than the built one, e.g. 127.0.0.1:9000/download/dev/
        """;

    public bool Headless { get; init; }

    public double? QuitAfterSeconds { get; init; }

    public string? DataFolder { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? UpdateBase { get; init; }

    public string? StreamingAssetsFolder { get; init; }

    public string? ResourcesFolder { get; init; }

    /// <summary>The PEM public key logic modules must be signed for; null takes the key the player was built with.</summary>
    public string? ModulePublicKeyPem { get; init; }

    /// <summary>Reads the command line; anything it does not know is an <see cref="ArgumentException"/>.</summary>
    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new PlayerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            options = args[i] switch
            {
                "--headless" => options with { Headless = true },
                "--quit-after" => options with { QuitAfterSeconds = Seconds(Value(args, ref i)) },
                "--data" => options with { DataFolder = Value(args, ref i) },
                "--screenshot" => options with { ScreenshotPath = Value(args, ref i) },
                "--update-base" => options with { UpdateBase = Value(args, ref i) },
                _ => throw new ArgumentException($"unknown argument '{args[i]}'"),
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

    private static double Seconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0 && double.IsFinite(seconds)
            ? seconds
            : throw new ArgumentException($"--quit-after takes a number of seconds (0 or more), not '{text}'");
}
