using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using EndToEnd.Tests.Support;
using Testing.Display;
using Testing.Files;
using Testing.Http;
using Testing.Processes;

namespace EndToEnd.Tests.Publishing;

/// <summary>
/// The folders a team hands to players: the player published for Linux, Windows and macOS holds its
/// executable, every assembly it runs with compiled ahead for that platform, the .NET runtime, the
/// native window and sound libraries of that platform and of no other, the built-in resources and the
/// shipped release. The Linux folder, the one this machine can run, is started as a player starts it:
/// headless, in a window with sound on a virtual screen, and through an update into the game.
/// </summary>
public sealed class PublishedPlayerTests(PublishedPlayers players, VirtualScreen screen) : IClassFixture<PublishedPlayers>, IClassFixture<VirtualScreen>
{
    private const string Linux = "linux-x64";
    private const string GaveUp = "[error] Player: the game could not start (gave up after 1 s): ";
    private const string NoDeviceWarning = "[warning] No audio device is available; sound is silent.";

    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    // The assemblies of the client itself, which the ahead-compiler must have compiled for the platform.
    private static readonly string[] OwnAssemblies = ["Player.dll", "Engine.dll", "Engine.Desktop.dll", "MyScripts.dll", "Update.dll"];

    private static readonly Dictionary<string, PlatformFolder> Platforms = new()
    {
        [Linux] = new("Player", Window: "libSDL2-2.0.so.0", Sound: "libopenal.so", Runtime: "libcoreclr.so"),
        ["win-x64"] = new("Player.exe", Window: "SDL2.dll", Sound: "openal.dll", Runtime: "coreclr.dll"),
        ["osx-arm64"] = new("Player", Window: "libSDL2-2.0.0.dylib", Sound: "libopenal.dylib", Runtime: "libcoreclr.dylib"),
    };

    private static bool CanRunLinuxFolder => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    [Theory]
    [InlineData(Linux)]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public async Task The_published_folder_holds_the_executable_the_runtime_and_the_libraries_of_its_platform(string rid)
    {
        var folder = await players.FolderAsync(rid);
        var platform = Platforms[rid];

        var executable = Path.Combine(folder, platform.Executable);
        Assert.True(File.Exists(executable), $"{platform.Executable} is not in the folder published for {rid}");
        Assert.Contains(rid, NativeImage.Platforms(executable));
        if (!rid.StartsWith("win", StringComparison.Ordinal) && !OperatingSystem.IsWindows())
        {
            Assert.True(File.GetUnixFileMode(executable).HasFlag(UnixFileMode.UserExecute), $"{platform.Executable} is not executable");
        }

        // Everything the built player runs with travels, compiled ahead for the platform where it is the client's own.
        var built = Directory.GetFiles(BuildFacts.PlayerOutput, "*.dll").Select(Path.GetFileName).ToArray();
        var missing = built.Where(name => !File.Exists(Path.Combine(folder, name!))).ToArray();
        Assert.True(missing.Length == 0, $"the folder published for {rid} lacks {string.Join(", ", missing)}");
        Assert.All(OwnAssemblies, name => Assert.Equal(rid, NativeImage.ReadyToRunPlatform(Path.Combine(folder, name))));

        // The runtime travels too, for that platform: players install no .NET.
        Assert.Equal(rid, NativeImage.ReadyToRunPlatform(Path.Combine(folder, "System.Private.CoreLib.dll")));
        Assert.Contains(rid, NativeImage.Platforms(Path.Combine(folder, platform.Runtime)));
        using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "Player.runtimeconfig.json"))))
        {
            Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _), "the runtime configuration asks for an installed .NET");
        }

        // The window's and the sound's native libraries, side by side with the executable, for this platform and no other.
        Assert.All(new[] { platform.Window, platform.Sound }, name =>
        {
            Assert.True(File.Exists(Path.Combine(folder, name)), $"{name} is not in the folder published for {rid}");
            Assert.Contains(rid, NativeImage.Platforms(Path.Combine(folder, name)));
        });
        var foreign = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Where(file => NativeImage.Platforms(file) is { Count: > 0 } runsOn && !runsOn.Contains(rid))
            .Select(file => $"{Path.GetRelativePath(folder, file)} ({string.Join(", ", NativeImage.Platforms(file))})")
            .ToArray();
        Assert.True(foreign.Length == 0, $"the folder published for {rid} holds native files of other platforms: {string.Join(", ", foreign)}");
        Assert.False(Directory.Exists(Path.Combine(folder, "runtimes")), "the folder keeps the natives of every platform in runtimes/");

        // The release tool is built before the player and is none of its parts; documentation files are for the editor.
        Assert.False(File.Exists(Path.Combine(folder, "Release.dll")), "the release tool was published with the player");
        Assert.Empty(Directory.GetFiles(folder, "*.xml"));

        // The built-in resources: the same images as the build's, intermediate code and not compiled ahead.
        var images = Directory.GetFiles(Path.Combine(BuildFacts.PlayerOutput, "Resources", "AOT")).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        var aot = Path.Combine(folder, "Resources", "AOT");
        Assert.Equal(images, Directory.GetFiles(aot).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(Directory.GetFiles(aot), image => Assert.Null(NativeImage.ReadyToRunPlatform(image)));

        // The shipped release: exactly what src/Player/StreamingAssets holds, nothing left from before.
        var source = Path.Combine(Path.GetDirectoryName(BuildFacts.PlayerProject)!, "StreamingAssets");
        Assert.Equal(Relative(source), Relative(Path.Combine(folder, "StreamingAssets")));
        Assert.False(File.Exists(Path.Combine(folder, PublishedPlayers.LeftBehind)), "a file left in the folder's StreamingAssets was published");
    }

    [SkippableFact]
    public async Task The_published_linux_player_starts_headless_from_anywhere_and_gives_up_on_an_update_server_with_nothing()
    {
        Skip.IfNot(CanRunLinuxFolder, "the Linux folder runs on Linux on x64 only");
        var folder = await players.FolderAsync(Linux);
        await using var nothing = await LoopbackHttpServer.StartAsync(new Dictionary<string, Microsoft.AspNetCore.Http.RequestDelegate>());
        using var scratch = new ScratchFolder();

        var (code, output, errors) = await RunAsync(
            Path.Combine(folder, "Player"), scratch.Path, ["--headless", "--fail-after", "1", "--data", scratch.File("data"), "--update-base", UpdateBase(nothing)]);

        Assert.True(code == 3, output + errors);
        Assert.Single(BuiltPlayer.Lines(errors), line => line.StartsWith(GaveUp, StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task The_published_linux_player_ships_a_release_in_its_folder_and_updates_into_the_game()
    {
        Skip.IfNot(CanRunLinuxFolder, "the Linux folder runs on Linux on x64 only");
        var folder = await players.FolderAsync(Linux);
        // The publish signs for the development key, which it makes if the build has not.
        await using var world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        var player = Path.Combine(world.Root, "player");
        LauncherWorld.CopyFolder(folder, player);
        var content = world.Content();
        world.Ship(content, 1, into: Path.Combine(player, "StreamingAssets"));
        world.Publish(content, 2);

        var (code, output, errors) = await RunAsync(
            Path.Combine(player, "Player"), world.Root, ["--headless", "--quit-after", "0", "--data", world.Data, "--update-base", world.UpdateBase]);

        Assert.True(code == 0, output + errors);
        var lines = BuiltPlayer.Lines(output);
        Assert.Equal(["Load From Remote"], lines.Where(l => l.StartsWith("Load From", StringComparison.Ordinal)));
        // The built-in resources the folder carries are the images the module's metadata is checked against.
        Assert.Equal(9, lines.Count(l => l.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal) && !l.EndsWith("InvalidImage", StringComparison.Ordinal)));
        Assert.Contains(SampleLogic.Started, lines);
        Assert.Equal("Quitting 0 s after the main scene loaded", lines.Where(l => l.Length > 0).Last());
    }

    /// <summary>
    /// The window opens with the folder's own window library (the system has none to offer it), and the
    /// sound starts with the folder's own sound library, steered by its configuration file to its wave
    /// writer: the recording exists only if the library loaded and opened its device.
    /// </summary>
    [SkippableFact]
    public async Task The_published_linux_player_opens_its_window_and_its_sound_device_with_the_libraries_in_its_folder()
    {
        Skip.IfNot(CanRunLinuxFolder, "the Linux folder runs on Linux on x64 only");
        Skip.If(screen.Display is null, screen.Reason);
        var folder = await players.FolderAsync(Linux);
        await using var nothing = await LoopbackHttpServer.StartAsync(new Dictionary<string, Microsoft.AspNetCore.Http.RequestDelegate>());
        using var scratch = new ScratchFolder();
        var recording = scratch.File("sound.wav");
        var config = scratch.Write("alsoft.conf", $"drivers = wave\n[wave]\nfile = {recording}\n");

        var (code, output, errors) = await RunAsync(
            Path.Combine(folder, "Player"),
            scratch.Path,
            ["--fail-after", "1", "--data", scratch.File("data"), "--update-base", UpdateBase(nothing)],
            new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null, ["ALSOFT_CONF"] = config });

        Assert.True(code == 3, output + errors);
        Assert.Single(BuiltPlayer.Lines(errors), line => line.StartsWith(GaveUp, StringComparison.Ordinal));
        Assert.DoesNotContain(NoDeviceWarning, BuiltPlayer.Lines(output));
        Assert.True(File.Exists(recording) && new FileInfo(recording).Length > 0, $"the sound library wrote no recording:\n{output}{errors}");
    }

    private static string UpdateBase(LoopbackHttpServer server) => server.BaseUrl["http://".Length..] + "/download/dev/";

    private static string[] Relative(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(file => Path.GetRelativePath(folder, file)).Order(StringComparer.Ordinal).ToArray()
            : [];

    /// <summary>Runs the published executable itself, as a player starts it, from <paramref name="workingDirectory"/>.</summary>
    private static Task<(int Code, string Output, string Errors)> RunAsync(
        string executable, string workingDirectory, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(executable)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return DotnetRun.ToEndAsync(start, Limit, "the published player");
    }

    private sealed record PlatformFolder(string Executable, string Window, string Sound, string Runtime);
}
