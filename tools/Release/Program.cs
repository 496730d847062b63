using System.Runtime.InteropServices;
using Engine.Packages;
using Tools.UpdateServing;

namespace Tools.Release;

/// <summary>The command line: build, keygen, ship, diff and serve.</summary>
internal static class Program
{
    private const string Usage = """
        usage:
          release build <content-folder> <release-folder> --version <n> [--sign <private-key-file>] [--expires <UTC time>] [--force] [--settings <game.settings.json>]
          release keygen <private-key-file> [--public <public-key-file>]
          release ship <release-folder> <streaming-assets-folder>
          release diff <older-release-folder> <newer-release-folder>
          release serve <folder> [--port 8080] [--host 127.0.0.1] [--fault drop|404|500|stall|stall-halfway|ignore-range] [--fault-path /prefix] [--fault-times n] [--rate bytes-per-second] [--settings <game.settings.json>]
        """;

    private static async Task<int> Main(string[] args)
    {
        try
        {
            if (args.Length == 0)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }

            var line = new CommandLine(args.Skip(1), "force");
            switch (args[0])
            {
                case "build":
                    var version = line.IntOption("version", 0);
                    if (version <= 0)
                    {
                        throw new ReleaseException("--version must be a positive whole number");
                    }

                    var releaseFolder = line.Positional(1, "release folder");
                    VersionGuard.Check(releaseFolder, version, line.Has("force"), Console.Out);
                    var expires = Expiry(line.Option("expires"), line.Has("sign"));
                    using (var signer = line.Option("sign") is { } keyFile ? ModuleSigner.FromPemFile(keyFile) : null)
                    {
                        if (line.Option("settings") is { } settingsFile)
                        {
                            ToolSettings.CheckSigningKey(settingsFile, signer, line.Option("sign"));
                        }

                        new ReleaseBuilder(Console.Out, signer).Build(line.Positional(0, "content folder"), releaseFolder, version, expires);
                    }

                    return 0;
                case "keygen":
                    var privateKeyFile = line.Positional(0, "private key file");
                    var publicKey = ModuleKeys.Generate(privateKeyFile, line.Option("public"));
                    Console.WriteLine($"wrote the private key to {Path.GetFullPath(privateKeyFile)} (keep it secret; release build --sign uses it)");
                    if (line.Option("public") is { } publicKeyFile)
                    {
                        Console.WriteLine($"wrote the public key to {Path.GetFullPath(publicKeyFile)} (build the player with it)");
                    }
                    else
                    {
                        Console.Write(publicKey + "\n");
                    }

                    Console.WriteLine($"key fingerprint: {KeyFingerprint.Of(publicKey)}");

                    return 0;
                case "ship":
                    new Shipper(Console.Out).Ship(line.Positional(0, "release folder"), line.Positional(1, "streaming-assets folder"));
                    return 0;
                case "diff":
                    ReleaseDiff.Write(line.Positional(0, "older release folder"), line.Positional(1, "newer release folder"), Console.Out);
                    return 0;
                case "serve":
                    await Serve(line);
                    return 0;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (ReleaseException e)
        {
            Console.Error.WriteLine("release: " + e.Message);
            return 1;
        }
    }

    /// <summary>The time after which players refuse the release: a UTC time in the future, for a signed release only.</summary>
    private static DateTimeOffset? Expiry(string? text, bool signed)
    {
        if (text is null)
        {
            return null;
        }

        if (!signed)
        {
            throw new ReleaseException("--expires is part of the release's signature: it needs --sign");
        }

        if (!DateTimeOffset.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out var at))
        {
            throw new ReleaseException($"--expires takes a UTC time such as 2027-03-01T00:00:00Z, not '{text}'");
        }

        return at > DateTimeOffset.UtcNow ? at : throw new ReleaseException($"--expires {text} is not in the future; players would refuse the release at once");
    }

    private static async Task Serve(CommandLine line)
    {
        var folder = line.Positional(0, "folder to serve");
        var settings = line.Option("settings") is { } settingsFile ? ToolSettings.Read(settingsFile) : null;
        await using var server = await ListenAsync(folder, line.IntOption("port", 8080), line.Option("host") ?? "127.0.0.1");
        if (line.Option("fault") is { } fault)
        {
            var kind = fault switch
            {
                "drop" => FaultKind.DropHalfway,
                "404" => FaultKind.NotFound,
                "500" => FaultKind.ServerError,
                "stall" => FaultKind.Stall,
                "stall-halfway" => FaultKind.StallHalfway,
                "ignore-range" => FaultKind.IgnoreRange,
                _ => throw new ReleaseException($"unknown fault '{fault}' (drop, 404, 500, stall, stall-halfway, ignore-range)"),
            };
            server.Faults.Set(kind, line.Option("fault-path"), line.IntOption("fault-times", -1));
        }

        server.BytesPerSecond = line.IntOption("rate", 0);
        Console.WriteLine($"serving {Path.GetFullPath(folder)} at {server.BaseUrl} (Ctrl+C or SIGTERM stops)");
        foreach (var said in settings is null ? [] : ToolSettings.ServedLines(settings, folder, server.Host, server.Port))
        {
            Console.WriteLine(said);
        }

        var stop = new TaskCompletionSource();
        void Stop(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stop.TrySetResult();
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;
    }

    private static async Task<UpdateServer> ListenAsync(string folder, int port, string host)
    {
        try
        {
            return await UpdateServer.StartAsync(folder, port, host, Console.Out);
        }
        catch (DirectoryNotFoundException e)
        {
            throw new ReleaseException(e.Message);
        }
        catch (IOException e)
        {
            throw new ReleaseException($"cannot serve on {host}:{port} ({e.Message}); --port 0 picks a free port");
        }
    }
}
