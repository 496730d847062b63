using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace GameServer.Load;

/// <summary>The built game server as a child process on a free port, with its peak memory and processor time.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    public TimeSpan ProcessorTime
    {
        get
        {
            // Process caches its figures; without the refresh, a later reading could repeat an
            // earlier one and the difference would be wrong.
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>The most resident memory the server has held, in MiB (Linux: VmHWM).</summary>
    public double PeakMemoryMiB
    {
        get
        {
            // The kernel reports this line in kB, so "VmHWM: 51200 kB" gives 51200 / 1024 = 50
            // MiB.
            var status = File.ReadAllLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return long.Parse(Digits().Match(status).Value, CultureInfo.InvariantCulture) / 1024.0;
        }
    }

    /// <summary>Starts the server at <paramref name="server"/>, letting in <paramref name="clients"/> clients at least.</summary>
    public static ServerProcess Start(string server, int clients)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server chooses its own socket threads; an earlier build keeps the runtime's defaults.
        LoadSockets.Forget(start.Environment);
        foreach (var argument in new[] { server, "--port", "0", "--max-clients", Math.Max(clients, new Tools.GameServer.ServerOptions().MaxClients).ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var listening = Listening().Match(line);
            if (listening.Success)
            {
                _ = process.StandardOutput.ReadToEndAsync();
                return new ServerProcess(process, int.Parse(listening.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }

        throw new InvalidOperationException("the game server ended before it listened");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        // Kill only requests termination, so wait for the actual exit.
        process.WaitForExit();
        process.Dispose();
    }

    [GeneratedRegex(@"listening on .*:(\d+) \(tcp and kcp\)")]
    private static partial Regex Listening();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();
}
