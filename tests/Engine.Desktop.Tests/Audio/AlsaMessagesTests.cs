using System.Runtime.InteropServices;
using Engine.Desktop.Audio;

namespace Engine.Desktop.Tests.Audio;

/// <summary>
/// alsa-lib's own messages, as it writes them to the process's standard error, around a device opening.
/// The message handler and standard error are the process's, so these tests run apart from the window
/// tests: a window opening its sound device meanwhile would silence the messages looked for, or add its own.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class AlsaMessagesTests
{
    private const string Library = "libasound.so.2";
    private const int StandardError = 2;

    [SkippableFact]
    public void Alsa_lib_says_nothing_while_the_device_opens_and_speaks_again_afterwards()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Library, out _), "alsa-lib is not installed (.ci/install-packages installs it)");

        var messages = CaptureStandardError(() =>
        {
            AlsaMessages.Quiet(() => OpenMissingCard("QuietCard"));
            OpenMissingCard("LoudCard");
        });

        Assert.DoesNotContain("QuietCard", messages, StringComparison.Ordinal);
        Assert.Contains("ALSA lib", messages, StringComparison.Ordinal);
        Assert.Contains("LoudCard", messages, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void An_opening_that_ends_first_leaves_alsa_lib_quiet_for_one_still_running()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Library, out _), "alsa-lib is not installed (.ci/install-packages installs it)");

        using var inside = new ManualResetEventSlim();
        using var othersDone = new ManualResetEventSlim();
        var messages = CaptureStandardError(() =>
        {
            var longer = Task.Run(() => AlsaMessages.Quiet(() =>
            {
                inside.Set();
                othersDone.Wait(TimeSpan.FromSeconds(10));
                OpenMissingCard("LaterCard");
            }));
            inside.Wait(TimeSpan.FromSeconds(10));
            AlsaMessages.Quiet(() => OpenMissingCard("EarlierCard"));
            othersDone.Set();
            longer.Wait(TimeSpan.FromSeconds(10));
            OpenMissingCard("LoudCard");
        });

        Assert.DoesNotContain("EarlierCard", messages, StringComparison.Ordinal);
        Assert.DoesNotContain("LaterCard", messages, StringComparison.Ordinal);
        Assert.Contains("LoudCard", messages, StringComparison.Ordinal);
    }

    /// <summary>Opens the default device of a card that is not there, as the sound library does on a machine without one.</summary>
    private static void OpenMissingCard(string card)
    {
        if (snd_pcm_open(out var device, $"sysdefault:CARD={card}", 0, 0) == 0)
        {
            snd_pcm_close(device);
            Assert.Fail($"a sound card named {card} exists here");
        }
    }

    /// <summary>
    /// What native code writes to file descriptor 2 while <paramref name="action"/> runs. The runtime's
    /// console writes through a copy of the descriptor of its own, so it is not caught here.
    /// </summary>
    private static string CaptureStandardError(Action action)
    {
        var path = Path.GetTempFileName();
        using (var capture = File.OpenHandle(path, FileMode.Open, FileAccess.Write))
        {
            var saved = dup(StandardError);
            dup2((int)capture.DangerousGetHandle(), StandardError);
            try
            {
                action();
            }
            finally
            {
                dup2(saved, StandardError);
                close(saved);
            }
        }

        var text = File.ReadAllText(path);
        File.Delete(path);
        return text;
    }

    [DllImport(Library)]
    private static extern int snd_pcm_open(out nint device, string name, int stream, int mode);

    [DllImport(Library)]
    private static extern int snd_pcm_close(nint device);

    [DllImport("libc")]
    private static extern int dup(int descriptor);

    [DllImport("libc")]
    private static extern int dup2(int from, int to);

    [DllImport("libc")]
    private static extern int close(int descriptor);
}
