using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests.Demo;

/// <summary>The development game server as its own process, so a test can take it away and bring it back.</summary>
internal sealed partial class GameServerProcess : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    private readonly Process process;

    private GameServerProcess(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    /// <summary>Starts a server on <paramref name="port"/> (0 picks a free one) and waits until it listens.</summary>
    public static GameServerProcess Start(int port = 0)
    {
        var process = Process.Start(SampleBuild.Command(SampleBuild.GameServer, ["--port", port.ToString(CultureInfo.InvariantCulture)]))!;
        var listening = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (Listening().Match(line) is { Success: true } match)
                {
                    return int.Parse(match.Groups["port"].Value, CultureInfo.InvariantCulture);
                }
            }

            return 0;
        });
        if (!listening.Wait(StartLimit) || listening.Result == 0)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the game server did not start: " + process.StandardError.ReadToEnd());
        }

        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        return new GameServerProcess(process, listening.Result);
    }

    /// <summary>Ends the server at once, as a crash would: its clients' connections drop.</summary>
    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        process.Dispose();
    }

    [GeneratedRegex(@"listening on 127\.0\.0\.1:(?<port>\d+)")]
    private static partial Regex Listening();
}
