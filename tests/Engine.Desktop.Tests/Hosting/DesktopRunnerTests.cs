/*
 * Runs DesktopRunner from start to finish, headless and in real windows, and checks how a run
 * ends, how its frames are paced and which window events reach the engine. Each test passes
 * options and a scene from the Scene helper, whose MomentProbe is told at which frame to quit and
 * with which code. Run returns only when the run is over, so the assertions then read what the
 * probe, the log or a loop hook recorded. Window tests go through the display's window thread and
 * are skipped where there is no display.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using StbImageSharp;

namespace Engine.Desktop.Tests.Hosting;

[Collection(DisplayCollection.Name)]
public sealed class DesktopRunnerTests(VirtualDisplay display) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder, which
    /// Dispose deletes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("runner-").FullName;
    /// <summary>
    /// Set while the runner builds the scene, so it is null until then; reading it after a run also
    /// shows that the scene was loaded.
    /// </summary>
    private MomentProbe? probe;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_headless_run_ends_when_the_game_quits_and_runs_the_quit_moments_once()
    {
        using var log = LogRecorder.Attach();
        var shot = Path.Combine(folder, "shot.png");

        // A rate of 1000 keeps the waits between the three frames to about a millisecond. The
        // screenshot that cannot be taken costs a warning, not the exit code.
        var code = DesktopRunner.Run(new DesktopRunOptions { Headless = true, HeadlessFrameRate = 1000, ScreenshotPath = shot }, [Scene(quitAtFrame: 3)]);

        Assert.Equal(0, code);
        Assert.Equal(3, probe!.Frames);
        Assert.Equal(1, probe.QuitMoments);
        Assert.Contains($"There is no window to take the screenshot '{shot}' from.", log.Texts(LogLevel.Warning));
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void A_run_ends_with_the_exit_code_the_game_quit_with_even_though_the_host_quits_again_at_the_end()
    {
        // The game's code 3 has to survive the host's own quit at the end, and that second quit
        // must not run the quit moments again.
        var code = DesktopRunner.Run(new DesktopRunOptions { Headless = true, HeadlessFrameRate = 1000 }, [Scene(quitAtFrame: 2, quitWithCode: 3)]);

        Assert.Equal(3, code);
        Assert.Equal(1, probe!.QuitMoments);
    }

    [Fact]
    public void A_headless_run_out_of_time_still_loads_the_first_scene_and_runs_the_quit_moments()
    {
        // With no time at all the headless loop runs zero frames, yet the scene is built and told
        // of the quit. A window under the same limit still runs one frame.
        DesktopRunner.Run(new DesktopRunOptions { Headless = true, QuitAfterSeconds = 0 }, [Scene(quitAtFrame: int.MaxValue)]);

        Assert.Equal(0, probe!.Frames);
        Assert.Equal(1, probe.QuitMoments);
    }

    [Fact]
    public void A_headless_run_keeps_to_a_limit_it_is_given_in_place_of_its_own_rate()
    {
        var clock = Stopwatch.StartNew();

        DesktopRunner.Run(new DesktopRunOptions { Headless = true, HeadlessFrameRate = 1000, MaxFrameRate = 20 }, [Scene(quitAtFrame: 5)]);

        // Four waits of 50 ms between five frames; no sleep ends early, so this bound holds on any machine.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(190), $"five frames took {clock.Elapsed.TotalMilliseconds:F0} ms");
    }

    [Fact]
    public void A_headless_run_keeps_to_the_rate_the_game_sets_over_the_run_s_own()
    {
        var clock = Stopwatch.StartNew();

        // The scene asks for 20 frames a second while both options allow 1000. Four gaps of 50 ms
        // make 200 ms, against about 4 ms if the options won; the bound of 190 leaves some slack.
        DesktopRunner.Run(new DesktopRunOptions { Headless = true, HeadlessFrameRate = 1000, MaxFrameRate = 1000 }, [Scene(quitAtFrame: 5, targetFrameRate: 20)]);

        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(190), $"five frames took {clock.Elapsed.TotalMilliseconds:F0} ms");
    }

    /// <summary>
    /// Each row makes one of the three limits negative and keeps the other two valid, so each is
    /// shown to be refused by itself.
    /// </summary>
    [Theory]
    [InlineData(-1, 10, 2)]
    [InlineData(60, -1, 2)]
    [InlineData(60, 10, -1)]
    public void A_negative_frame_limit_is_refused(int max, int unfocused, int minimized) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => DesktopRunner.Run(
            new DesktopRunOptions { Headless = true, MaxFrameRate = max, UnfocusedFrameRate = unfocused, MinimizedFrameRate = minimized },
            [Scene(quitAtFrame: 1)]));

    [SkippableFact]
    public void A_window_holds_its_frames_near_the_limit_where_the_display_does_not_pace_them()
    {
        Skip.IfNot(display.Available, display.Reason);
        var frames = new List<double>();
        var clock = Stopwatch.StartNew();

        // With VSync off the limit of 30 is what paces the window. The callback receives the host,
        // and its Input hook notes the time of each frame.
        display.OnWindowThread(() => DesktopRunner.Run(
            new DesktopRunOptions { Width = 64, Height = 48, VSync = false, MaxFrameRate = 30, QuitAfterSeconds = 1.5 },
            [Scene(quitAtFrame: int.MaxValue)],
            host => host.Context.Loop.Hooks.Input += () => frames.Add(clock.Elapsed.TotalSeconds)));

        // A fault check, not a measure (bench/Player.Bench has the figures): unpaced, this window draws
        // hundreds of frames a second. The first half second is left out (the window opening).
        var second = frames.Count(t => t >= frames[0] + 0.5 && t < frames[0] + 1.5);
        // The limit predicts about 30 frames in that second; the range allows half as many either
        // way for a slow or uneven machine.
        Assert.InRange(second, 15, 45);
    }

    [SkippableFact]
    public void A_window_closes_when_the_game_quits_and_saves_the_last_frame()
    {
        Skip.IfNot(display.Available, display.Reason);
        // The nested folder does not exist yet, so the run has to create it before saving.
        var shot = Path.Combine(folder, "nested", "last.png");

        display.OnWindowThread(() => DesktopRunner.Run(new DesktopRunOptions { Width = 64, Height = 48, VSync = false, ScreenshotPath = shot }, [Scene(quitAtFrame: 3)]));

        Assert.Equal(3, probe!.Frames);
        Assert.Equal(1, probe.QuitMoments);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((64, 48), (image.Width, image.Height));
        // The first pixel as RGBA bytes: the opaque magenta that the Scene helper gives the camera
        // as its background, with nothing drawn over it.
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, image.Data[..4]);
    }

    [SkippableFact]
    public void A_window_closes_after_its_time_limit()
    {
        Skip.IfNot(display.Available, display.Reason);

        display.OnWindowThread(() => DesktopRunner.Run(new DesktopRunOptions { Width = 64, Height = 48, VSync = false, QuitAfterSeconds = 0 }, [Scene(quitAtFrame: int.MaxValue)]));

        Assert.Equal(1, probe!.Frames);
        Assert.Equal(1, probe.QuitMoments);
    }

    [SkippableFact]
    public void The_engine_screen_follows_the_window_when_it_is_resized()
    {
        Skip.IfNot(display.Available, display.Reason);
        var sizes = new List<(int, int, Vector2)>();

        // Each draw records the engine's screen size and the interface's. The second draw asks for
        // the resize, and later ones wait for a width of 120. Stopping after 200 draws keeps a
        // resize that never arrives from hanging the test; the last size then fails the check
        // below.
        display.OnWindowThread(() => DesktopRunner.Run(
            new DesktopRunOptions { Width = 64, Height = 48, VSync = false },
            [Scene(quitAtFrame: int.MaxValue)],
            host => host.Context.Loop.Hooks.Draw += () =>
            {
                var screen = host.Context.Services.Get<ScreenSettings>();
                sizes.Add((screen.Width, screen.Height, UISystem.Of(host.Context).ScreenSize));
                if (sizes.Count == 2)
                {
                    WindowEvents.Resize(120, 90);
                }
                else if (sizes[^1].Item1 == 120 || sizes.Count == 200)
                {
                    Engine.Platform.Application.Quit();
                }
            }));

        Assert.Equal((64, 48, new Vector2(64, 48)), sizes[0]);
        Assert.Equal((120, 90, new Vector2(120, 90)), sizes[^1]);
    }

    [SkippableFact]
    public void Focus_changes_of_the_window_reach_the_engine_once_each()
    {
        Skip.IfNot(display.Available, display.Reason);
        var frames = 0;

        // The loss of focus is sent twice, at draws 2 and 3, and must be reported once. Quitting
        // only at frame 12 leaves frames after the gain at draw 6 for it to arrive.
        display.OnWindowThread(() => DesktopRunner.Run(
            new DesktopRunOptions { Width = 64, Height = 48, VSync = false },
            [Scene(quitAtFrame: 12)],
            host => host.Context.Loop.Hooks.Draw += () =>
            {
                switch (++frames)
                {
                    case 2:
                    case 3:
                        WindowEvents.Focus(gained: false);
                        break;
                    case 6:
                        WindowEvents.Focus(gained: true);
                        break;
                }
            }));

        Assert.Equal([false, true], probe!.FocusChanges);
    }

    /// <summary>
    /// The delegate runs when the runner loads the scene, not when this method returns, and only
    /// then is the probe field set. The frame rate is assigned even when unset, which leaves the
    /// pacing to the run's options.
    /// </summary>
    private SceneDefinition Scene(int quitAtFrame, int quitWithCode = 0, int targetFrameRate = Engine.Platform.Application.UnsetFrameRate) => new("runner", _ =>
    {
        Engine.Platform.Application.TargetFrameRate = targetFrameRate;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.Magenta;
        camera.Transform.Position = new Vector3(0, 0, -10);
        probe = new SceneObject("probe").AddComponent<MomentProbe>();
        probe.QuitAtFrame = quitAtFrame;
        probe.QuitWithCode = quitWithCode;
    });
}
