/*
 * Runs one command of the release tool and turns its outcome into an exit code. Main finds the
 * verb in a table, lets CommandLine sort the remaining arguments by the switches that verb takes,
 * and calls the verb's method. Those methods pass the arguments to the classes that do the work
 * and report bad input by throwing: a UsageException ends in exit code 2, a ReleaseException in 1.
 * Serve alone keeps running until a signal stops it; the others finish before they return their
 * task.
 */
using System.Runtime.InteropServices;
using Engine.Packages;
using Tools.UpdateServing;

namespace Tools.Release;

/// <summary>The command line: build, keygen, ship, diff and serve.</summary>
internal static class Program
{
    /// <summary>
    /// The first array of a verb holds switches that stand alone, the second those that take the
    /// next argument as their value. A switch named only in the synopsis is refused, so the two
    /// must be kept in step.
    /// </summary>
    private static readonly Verb[] Verbs =
    [
        new("build", "<content-folder> <release-folder> --version <n> [--sign <private-key-file>] [--expires <UTC time>] [--force] [--settings <game.settings.json>]", ["force"], ["version", "sign", "expires", "settings"], Build),
        new("keygen", "<private-key-file> [--public <public-key-file>] [--in-repository]", ["in-repository"], ["public"], Keygen),
        new("ship", "<release-folder> <streaming-assets-folder>", [], [], Ship),
        new("diff", "<older-release-folder> <newer-release-folder>", [], [], Diff),
        new("serve", "<folder> [--port 8080] [--host 127.0.0.1] [--fault drop|404|500|stall|stall-halfway|ignore-range] [--fault-path /prefix] [--fault-times n] [--rate bytes-per-second] [--delay ms] [--settings <game.settings.json>]", [], ["port", "host", "fault", "fault-path", "fault-times", "rate", "delay", "settings"], Serve),
    ];

    private static string Usage => "usage:\n" + string.Join("\n", Verbs.Select(v => $"  release {v.Name} {v.Synopsis}"));

    private static async Task<int> Main(string[] args)
    {
        try
        {
            if (args.Length == 0)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }

            if (CommandLine.IsHelp(args[0]))
            {
                Console.WriteLine(Usage);
                return 0;
            }

            var verb = Verbs.FirstOrDefault(v => v.Name == args[0]) ?? throw new UsageException($"there is no command '{args[0]}'");
            var line = new CommandLine(verb, args.Skip(1));
            // Checked before the verb runs, so "release ship --help" prints the usage without the
            // two folders being given.
            if (line.AsksForHelp)
            {
                Console.WriteLine(Usage);
                return 0;
            }

            // The call stands inside the try, so the catches below see both an exception thrown by
            // a synchronous command before it returns a task and one carried by Serve's task.
            await verb.Run(line);
            return 0;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"release: {e.Message} (see release --help)");
            return 2;
        }
        catch (ReleaseException e)
        {
            Console.Error.WriteLine("release: " + e.Message);
            return 1;
        }
    }

    private static Task Ship(CommandLine line)
    {
        new Shipper(Console.Out).Ship(line.Positional(0, "release folder"), line.Positional(1, "streaming-assets folder"));
        return Task.CompletedTask;
    }

    private static Task Diff(CommandLine line)
    {
        ReleaseDiff.Write(line.Positional(0, "older release folder"), line.Positional(1, "newer release folder"), Console.Out);
        return Task.CompletedTask;
    }

    private static Task Build(CommandLine line)
    {
        // A missing --version becomes 0 and fails the same test as an explicit 0 or a negative
        // number; text that is not a number is refused by IntOption itself.
        var version = line.IntOption("version", 0);
        if (version <= 0)
        {
            throw new ReleaseException("--version must be a positive whole number");
        }

        var releaseFolder = line.Positional(1, "release folder");
        VersionGuard.Check(releaseFolder, version, line.Has("force"), Console.Out);
        var expires = Expiry(line.Option("expires"), line.Has("sign"));
        // Stays null for an unsigned build; otherwise the key is released only after the
        // synchronous build below has returned.
        using var signer = line.Option("sign") is { } keyFile ? ModuleSigner.FromPemFile(keyFile) : null;
        if (line.Option("settings") is { } settingsFile)
        {
            ToolSettings.CheckSigningKey(settingsFile, signer, line.Option("sign"));
        }

        new ReleaseBuilder(Console.Out, signer).Build(line.Positional(0, "content folder"), releaseFolder, version, expires);
        return Task.CompletedTask;
    }

    private static Task Keygen(CommandLine line)
    {
        var privateKeyFile = line.Positional(0, "private key file");
        var publicKey = ModuleKeys.Generate(privateKeyFile, line.Option("public"), line.Has("in-repository"));
        Console.WriteLine($"wrote the private key to {Path.GetFullPath(privateKeyFile)} (keep it secret; release build --sign uses it)");
        if (line.Option("public") is { } publicKeyFile)
        {
            var written = Path.GetFullPath(publicKeyFile);
            Console.WriteLine($"wrote the public key to {written} (build the Player with it: -p:ModulePublicKey={written})");
        }
        else
        {
            // Ends in a line feed on Windows too, as does the file Generate writes for --public.
            Console.Write(publicKey + "\n");
        }

        Console.WriteLine($"key fingerprint: {KeyFingerprint.Of(publicKey)}");
        return Task.CompletedTask;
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

        // Text without an offset is read as UTC, while 12:00+02:00 keeps its offset and means
        // 10:00 UTC.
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
        // Disposed however the method is left, also when an unknown --fault throws below.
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
        server.Delay = TimeSpan.FromMilliseconds(line.IntOption("delay", 0));
        // Printed only once fault, rate and delay are set, so a script that waits for this line
        // meets the server as configured.
        Console.WriteLine($"serving {Path.GetFullPath(folder)} at {server.BaseUrl} (Ctrl+C or SIGTERM stops)");
        // Host and port come from the running server, not from the options, because --port 0
        // leaves the choice of port open until it starts.
        foreach (var said in settings is null ? [] : ToolSettings.ServedLines(settings, folder, server.Host, server.Port))
        {
            Console.WriteLine(said);
        }

        var stop = new TaskCompletionSource();
        void Stop(PosixSignalContext signal)
        {
            // Keeps the signal from ending the process at once, so that the server is still
            // disposed. A second signal may arrive, and TrySetResult, unlike SetResult, does not
            // throw then.
            signal.Cancel = true;
            stop.TrySetResult();
        }

        // Both registrations must live until the wait ends, as disposing one removes its handler.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;
    }

    private static async Task<UpdateServer> ListenAsync(string folder, int port, string host)
    {
        try
        {
            // The await has to stay inside the try: returning the task itself would let its
            // exceptions pass these catches.
            return await UpdateServer.StartAsync(folder, port, host, Console.Out);
        }
        catch (DirectoryNotFoundException e)
        {
            // DirectoryNotFoundException is an IOException, so it is caught first; the clause
            // below would report a missing folder as trouble with the host and port.
            throw new ReleaseException(e.Message);
        }
        catch (IOException e)
        {
            throw new ReleaseException($"cannot serve on {host}:{port} ({e.Message}); --port 0 picks a free port");
        }
    }
}
