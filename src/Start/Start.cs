using System.Diagnostics;
using System.Runtime.InteropServices;
using Tools.Release;

namespace GameStart;

/// <summary>
/// One run of a game in development: builds its releases (the one the Player ships with and the one the
/// update server serves, signed with the development key), ships the first into a streaming-assets folder
/// of the run's own, serves the second on a free loopback port and runs the Player against them; with
/// --watch it rebuilds the logic module on every saved change and serves it as the next release, which the
/// Player takes while it runs. Ctrl+C stops the Player and the servers.
/// </summary>
public static class Start
{
    /// <summary>
    /// A start's whole command line: its switches read (a bad one is a line, the usage and exit code 2), then a
    /// run to the Player's end, Ctrl+C or SIGTERM. Only a Debug build of the Player reloads its module, so
    /// --watch needs one: the start says whether its Player is (<paramref name="debugPlayer"/>) and how to run
    /// it so (<paramref name="debugHint"/>).
    /// </summary>
    public static async Task<int> MainAsync(string[] args, StartOptions options, string usage, bool debugPlayer, string debugHint)
    {
        StartCommand command;
        try
        {
            command = StartCommand.Parse(args, debugPlayer, debugHint);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Play: " + e.Message);
            Console.Error.WriteLine(usage);
            return 2;
        }

        if (command.Help)
        {
            return await HelpAsync(options, usage);
        }

        using var stop = new CancellationTokenSource();
        void Interrupted(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            stop.Cancel();
        }

        Console.CancelKeyPress += Interrupted;
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
        try
        {
            return await RunAsync(options, command, Console.Out, Console.Error, stop.Token);
        }
        finally
        {
            Console.CancelKeyPress -= Interrupted;
        }
    }

    /// <summary>The start's usage, then the Player's switches as the built Player states them: the Player is their one source.</summary>
    private static async Task<int> HelpAsync(StartOptions options, string usage)
    {
        Console.WriteLine(usage);
        if (!File.Exists(options.PlayerAssembly))
        {
            Console.WriteLine($"The Player's own switches: the Player is not built at {options.PlayerAssembly}");
            return 0;
        }

        Console.WriteLine("The Player's own switches:");
        await Console.Out.FlushAsync();
        await PlayerProcess.RunAsync(PlayerProcess.StartInfo(options.PlayerAssembly, ["--help"]), CancellationToken.None);
        return 0;
    }

    /// <summary>Runs to the Player's end or to <paramref name="stop"/>; returns the exit code to end with.</summary>
    public static async Task<int> RunAsync(StartOptions options, StartCommand command, TextWriter output, TextWriter errors, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(command);
        if (!File.Exists(options.PlayerAssembly))
        {
            errors.WriteLine($"Play: the Player is not built at {options.PlayerAssembly}");
            return 1;
        }

        try
        {
            using var run = RunFolder.Take(options.WorkFolder, command.Fresh);
            var appVersion = PlayerVersion(options.PlayerAssembly);
            var releases = options.Releases(run.Folder);
            LogicProject? logic = null;
            if (command.Watch)
            {
                var project = command.LogicProject ?? options.LogicProject ?? throw new IOException("--watch needs a logic project: name it with --logic");
                logic = await LogicProject.LocateAsync(project, stop);
                output.WriteLine($"Play: building the logic module {logic.ProjectFile}");
                var built = await logic.BuildAsync(projectChanged: true, stop);
                if (built.Count > 0)
                {
                    errors.WriteLine("Play: the logic module does not build:");
                    errors.WriteLine(string.Join(Environment.NewLine, built.Select(e => "  " + e)));
                    return 1;
                }
            }

            output.WriteLine($"Play: building {releases.Describe()} in {run.Folder}");
            using (var signer = ModuleSigner.FromPemFile(options.SigningKey))
            {
                releases.Build(appVersion, signer, logic?.ModulePath);
            }

            releases.Ship(run.StreamingAssets, appVersion);
            var data = command.DataFolder ?? run.Data;
            var other = options.OtherServer?.Invoke();
            await using var servers = await LocalServers.StartAsync(releases.ServeRoot, options.ReleaseFolder, command.Watch ? new QuietPolls(output) : output, other is { } o ? () => o.Server : null);
            output.WriteLine($"Play: update server http://{servers.UpdateBase}{appVersion}/{(other is { } d ? ", " + d.Description : string.Empty)}, data {data}");

            var arguments = new List<string> { "--update-base", servers.UpdateBase, "--streaming-assets", run.StreamingAssets, "--data", data };
            arguments.AddRange(other?.PlayerArguments ?? []);
            if (options.ModuleKey is { } moduleKey)
            {
                arguments.AddRange(["--module-key", moduleKey]);
            }

            arguments.AddRange(command.PlayerArguments);
            return await PlayAsync(options, releases, logic, appVersion, arguments, output, stop);
        }
        catch (Exception e) when (e is IOException or ReleaseException)
        {
            errors.WriteLine("Play: " + e.Message);
            return 1;
        }
    }

    /// <summary>The Player's version as it reports it (its informational version without build metadata): the last segment of its update address.</summary>
    public static string PlayerVersion(string playerAssembly)
    {
        var version = FileVersionInfo.GetVersionInfo(playerAssembly).ProductVersion;
        if (string.IsNullOrEmpty(version))
        {
            return "1.0.0";
        }

        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }

    private static async Task<int> PlayAsync(StartOptions options, IReleaseSource releases, LogicProject? logic, string appVersion, List<string> arguments, TextWriter output, CancellationToken stop)
    {
        using var playerStop = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var playing = PlayerProcess.RunAsync(PlayerProcess.StartInfo(options.PlayerAssembly, arguments), playerStop.Token);
        if (logic is not null)
        {
            using var chain = new ReleaseChain(releases, appVersion, options.SigningKey);
            using var watching = CancellationTokenSource.CreateLinkedTokenSource(stop);
            var watch = WatchLoop.RunAsync(logic, chain, output, watching.Token);
            await Task.WhenAny(playing, watch);
            await watching.CancelAsync();
            try
            {
                await watch;
            }
            catch (OperationCanceledException)
            {
                // The Player ended, or Ctrl+C: the watch ends with it.
            }
            catch (Exception) when (!playing.IsCompleted)
            {
                // A watch that cannot go on must not leave the Player running without its start.
                await playerStop.CancelAsync();
                await playing;
                throw;
            }
        }

        var exitCode = await playing;
        output.WriteLine(stop.IsCancellationRequested ? "Play: stopped" : $"Play: the Player ended ({exitCode})");
        return stop.IsCancellationRequested ? 130 : exitCode;
    }
}
