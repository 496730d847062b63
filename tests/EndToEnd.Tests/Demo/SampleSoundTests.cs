using Testing.Display;
using Testing.Frames;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// What the sample sounds like, in a window on a virtual X screen. The sound library is steered by
/// a configuration file of its own, named in the child's environment only: once to a device that
/// does not exist, as on a machine without a sound card, and once to its wave writer, which records
/// the mixed output to a file in real time from the moment the device opens, so the test can hear it.
/// </summary>
[Collection(SampleCollection.Name)]
public sealed class SampleSoundTests(VirtualScreen screen, ITestOutputHelper output) : IClassFixture<VirtualScreen>, IDisposable
{
    private const string NoDeviceWarning = "[warning] No audio device is available; sound is silent.";

    // How long after an action its sound is listened for: the frame that sees the button, the mixer's
    // update and the writer's buffering all come well within it.
    private const double Hearing = 1.0;

    // Full-scale levels: the mixer writes exact zeros while nothing plays; the sample's sounds peak near 0.3.
    private const double SilentPeak = 0.001;
    private const double SoundPeak = 0.05;
    private const double SoundRms = 0.003;

    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly string folder = Directory.CreateTempSubdirectory("sample-sound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void Without_a_sound_device_the_start_warns_once_and_the_sound_library_prints_nothing()
    {
        Skip.If(screen.Display is null, screen.Reason);
        // The ALSA backend, on the default device of a card that does not exist: what a machine without
        // a sound card meets, whatever devices this machine has.
        var config = SoundLibraryConfig("drivers = alsa", "[alsa]", "device = sysdefault:CARD=NoSuchCard");

        var run = PlayRun.Start(["--quit-after", "1", "--data", Path.Combine(folder, "data")], new Dictionary<string, string>
        {
            ["DISPLAY"] = screen.Display!,
            ["ALSOFT_CONF"] = config,
        });

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(run.Lines, line => line.Contains("ALSA lib", StringComparison.Ordinal));
        Assert.Equal(NoDeviceWarning, Assert.Single(run.Lines, line => line.Contains("audio device", StringComparison.OrdinalIgnoreCase)));
    }

    [SkippableFact]
    public void The_attack_and_bag_buttons_are_heard_in_the_recorded_output_and_nothing_is_before_them()
    {
        Skip.If(screen.Display is null, screen.Reason);
        Skip.If(WindowPointer.Unavailable is not null, WindowPointer.Unavailable);
        var recording = Path.Combine(folder, "sound.wav");
        var config = SoundLibraryConfig("drivers = wave", "[wave]", $"file = {recording}");

        using var play = PlaySession.StartInWindow(screen, ["--quit-after", "10", "--data", Path.Combine(folder, "data")], new Dictionary<string, string>
        {
            ["ALSOFT_CONF"] = config,
        });
        var pointer = WindowPointer.Find(screen.Display!, "Player", TimeSpan.FromSeconds(10));
        // With no window manager the window sits at the screen's origin, so the screen's pixels above were the window's.
        Assert.Equal((0, 0, VirtualScreen.Width, VirtualScreen.Height), pointer.ScreenBounds());

        // The recording's length at a moment places that moment in it.
        var beforeAttack = Length(recording);
        pointer.PressFor(SampleLayout.AttackButton.X, SampleLayout.AttackButton.Y, TimeSpan.FromSeconds(1));
        var afterAttack = Length(recording);

        // The bag is clicked once the recording has run on past the swing's hearing, with room to spare.
        var timing = WaveFile.Read(recording);
        var quietFrom = timing.SecondsAt(afterAttack) + Hearing + 0.5;
        Wait.Until(() => timing.SecondsAt(Length(recording)) >= quietFrom, $"the recording past {quietFrom:0.0} s", Limit, TimeSpan.FromMilliseconds(50));
        var beforeBag = Length(recording);
        pointer.PressFor(SampleLayout.BagButton.X, SampleLayout.BagButton.Y, TimeSpan.FromMilliseconds(150));
        var afterBag = Length(recording);
        Assert.True(play.WaitForExit(Limit) && play.ExitCode == 0, play.Tail());
        var wave = WaveFile.Read(recording);
        var spans = new (string What, double From, double To, bool Sounds)[]
        {
            ("from the device's opening to the attack", 0, wave.SecondsAt(beforeAttack), false),
            ("the attack button held and let go (the swing)", wave.SecondsAt(beforeAttack), wave.SecondsAt(afterAttack) + Hearing, true),
            ("after the swing, before the bag button", wave.SecondsAt(afterAttack) + Hearing, wave.SecondsAt(beforeBag), false),
            ("the bag button clicked (the click)", wave.SecondsAt(beforeBag), wave.SecondsAt(afterBag) + Hearing, true),
        };
        var levels = spans.Select(span => (span, level: wave.Level(span.From, span.To))).ToArray();
        var report = string.Join('\n', levels.Select(l => $"{l.span.What}, {l.span.From:0.000} s to {l.span.To:0.000} s: peak {l.level.Peak:0.0000}, RMS {l.level.Rms:0.0000}"));
        output.WriteLine(report);
        Assert.All(levels, l => Assert.True(
            l.span.Sounds ? l.level.Peak > SoundPeak && l.level.Rms > SoundRms : l.level.Peak < SilentPeak,
            $"{l.span.What} should be {(l.span.Sounds ? "heard" : "silent")}:\n{report}"));
    }

    /// <summary>The sound library's configuration file, written to the test's folder; returns its path.</summary>
    private string SoundLibraryConfig(params string[] lines)
    {
        var path = Path.Combine(folder, "alsoft.conf");
        File.WriteAllLines(path, lines);
        return path;
    }

    private static long Length(string path) => new FileInfo(path).Length;
}
