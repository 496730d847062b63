using System.Diagnostics;

namespace Testing.Disks;

/// <summary>
/// A real file system of a few kibibytes of its own (a tmpfs mounted on a fresh folder), for tests of what
/// happens when the disk is full or turns read-only. Mounting needs root on Linux, as on the developers'
/// machines and CI; elsewhere <see cref="Unavailable"/> says why, and the <see cref="SmallDiskFactAttribute"/>
/// and <see cref="SmallDiskTheoryAttribute"/> tests are skipped with that reason. Used on the test's thread.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(20);
    private static readonly Lazy<string?> WhyUnavailable = new(Probe);
    private readonly string filler;
    private bool mounted;

    /// <summary>Mounts a tmpfs of <paramref name="kibibytes"/> KiB on a fresh temporary folder.</summary>
    public SmallDisk(int kibibytes = 64)
    {
        Path = Directory.CreateTempSubdirectory("small-disk-").FullName;
        filler = System.IO.Path.Combine(Path, "filler");
        Mount(Path, kibibytes);
        mounted = true;
    }

    /// <summary>Why no small disk can be mounted here; null when one can.</summary>
    public static string? Unavailable => WhyUnavailable.Value;

    /// <summary>The folder the disk is mounted on.</summary>
    public string Path { get; }

    /// <summary>Takes every free byte with a file of its own, so the next write that needs room fails.</summary>
    public void Fill()
    {
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // No space left: the disk is full.
        }
    }

    /// <summary>Gives back the room <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(filler);

    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void MakeWritable() => Run("mount", "-o", "remount,rw", Path);

    public void Dispose()
    {
        if (mounted)
        {
            mounted = false;
            Run("umount", Path);
        }

        Directory.Delete(Path, recursive: true);
    }

    private static void Mount(string folder, int kibibytes) => Run("mount", "-t", "tmpfs", "-o", $"size={kibibytes}k", "tmpfs", folder);

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a small disk is a tmpfs, which needs Linux";
        }

        if (!Environment.IsPrivilegedProcess)
        {
            return "mounting a tmpfs for a small disk needs root";
        }

        var folder = Directory.CreateTempSubdirectory("small-disk-probe-").FullName;
        try
        {
            Mount(folder, 4);
            Run("umount", folder);
            return null;
        }
        catch (InvalidOperationException e)
        {
            return $"a tmpfs cannot be mounted here: {e.Message}";
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    /// <exception cref="InvalidOperationException">The command failed, or did not end within its limit.</exception>
    private static void Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{command} did not start");
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(CommandLimit))
        {
            process.Kill();
            throw new InvalidOperationException($"{command} {string.Join(' ', arguments)} did not end within {CommandLimit.TotalSeconds} s");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{command} {string.Join(' ', arguments)} failed ({process.ExitCode}): {errors.Result.Trim()}");
        }
    }
}
