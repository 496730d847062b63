using System.Diagnostics;

namespace Testing.Display;

/// <summary>
/// A virtual X screen (Xvfb) of <see cref="Width"/>×<see cref="Height"/> on a display number the server
/// picks free itself, so test runs side by side never meet. It keeps its frame buffer in a file
/// (<see cref="FrameBufferFile"/>), so a test can look at the screen while a window is up. Without Xvfb,
/// <see cref="Display"/> is null and <see cref="Reason"/> says why, for the tests to report a skip.
/// Made and disposed by one test fixture; the properties may be read from any thread.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);
    private readonly Process? server;
    private readonly string frames = Directory.CreateTempSubdirectory("screen-").FullName;
    private bool disposed;

    public VirtualScreen()
    {
        var xvfb = OperatingSystem.IsLinux()
            ? (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
                .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
                .Select(folder => Path.Combine(folder, "Xvfb"))
                .FirstOrDefault(File.Exists)
            : null;
        if (xvfb is null)
        {
            Reason = "no virtual X screen: Xvfb is not installed (.ci/install-packages installs it)";
            return;
        }

        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server takes the first free display number and writes it to us.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-noreset", "-fbdir", frames })
        {
            start.ArgumentList.Add(argument);
        }

        server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartLimit) || !int.TryParse(line.Result, out var number))
        {
            Reason = "no virtual X screen: Xvfb did not report a display";
            Dispose();
            return;
        }

        Display = $":{number}";
    }

    /// <summary>The DISPLAY value of the screen; null when there is none.</summary>
    public string? Display { get; }

    public string Reason { get; } = string.Empty;

    /// <summary>The file Xvfb keeps the screen's picture in (an X window dump), rewritten as the screen changes.</summary>
    public string FrameBufferFile => Path.Combine(frames, "Xvfb_screen0");

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit();
        }

        server?.Dispose();
        Directory.Delete(frames, recursive: true);
    }
}
