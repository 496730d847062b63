using System.Diagnostics;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// A virtual X screen (Xvfb) for windows of child processes, the same kind of screen the desktop
/// backend's drawing tests use; it also keeps its frame buffer in a file, so a test can look at the
/// screen while a window is up, not only at a screenshot taken on quitting. Without Xvfb,
/// <see cref="Reason"/> says why the tests that need it are skipped.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);
    private readonly Process? server;
    private readonly string frames = Directory.CreateTempSubdirectory("screen-").FullName;

    public VirtualScreen()
    {
        var xvfb = OperatingSystem.IsLinux()
            ? (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Select(p => Path.Combine(p, "Xvfb")).FirstOrDefault(File.Exists)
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
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-fbdir", frames })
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

    /// <summary>What the screen shows now.</summary>
    internal ScreenImage Capture() => ScreenImage.FromWindowDump(File.ReadAllBytes(Path.Combine(frames, "Xvfb_screen0")));

    /// <summary>
    /// Looks at the screen until it <paramref name="shows"/> what is expected, and returns that picture;
    /// on giving up, <paramref name="seen"/> says what the last picture showed instead.
    /// </summary>
    internal ScreenImage WaitFor(Func<ScreenImage, bool> shows, TimeSpan limit, string expected, Func<ScreenImage, string>? seen = null)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var image = Capture();
            if (shows(image))
            {
                return image;
            }

            if (clock.Elapsed > limit)
            {
                throw new TimeoutException($"the screen did not show {expected} within {limit.TotalSeconds} s{(seen is null ? string.Empty : "; it showed " + seen(image))}");
            }

            // The window belongs to another process; its frames are looked at, not stepped.
            Thread.Sleep(100);
        }
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit();
        }

        server?.Dispose();
        Directory.Delete(frames, recursive: true);
    }
}
