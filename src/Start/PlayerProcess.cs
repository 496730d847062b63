using System.Diagnostics;

namespace GameStart;

/// <summary>The Player as a child process: started with its switches, waited for, and stopped with everything else.</summary>
public static class PlayerProcess
{
    /// <summary>How the Player is started: its own launcher beside it when there is one, else through the dotnet host.</summary>
    public static ProcessStartInfo StartInfo(string playerAssembly, IEnumerable<string> arguments)
    {
        var appHost = Path.ChangeExtension(playerAssembly, OperatingSystem.IsWindows() ? ".exe" : null);
        var start = File.Exists(appHost)
            ? new ProcessStartInfo(appHost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { playerAssembly } };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.UseShellExecute = false;
        start.WorkingDirectory = Path.GetDirectoryName(playerAssembly)!;
        return start;
    }

    /// <summary>Runs the Player to its end; cancelling stops it (and whatever it started). Returns its exit code.</summary>
    public static async Task<int> RunAsync(ProcessStartInfo start, CancellationToken stop)
    {
        using var player = Process.Start(start) ?? throw new InvalidOperationException($"the Player could not be started ({start.FileName})");
        try
        {
            await player.WaitForExitAsync(stop);
        }
        catch (OperationCanceledException)
        {
            if (!player.HasExited)
            {
                player.Kill(entireProcessTree: true);
            }

            await player.WaitForExitAsync(CancellationToken.None);
        }

        return player.ExitCode;
    }
}
