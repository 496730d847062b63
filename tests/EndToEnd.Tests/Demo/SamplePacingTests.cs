using System.Globalization;
using Testing.Display;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The Player's frame limit in its window on a virtual X screen, where vertical sync does nothing: the
/// sample's main scene, from the frame times the Player records (<c>PLAYER_FRAME_TIMES</c>). A fault check
/// with loose bounds (unpaced, this scene runs at a few hundred frames a second); the precise figures are
/// the pacing bench's (bench/Player.Bench, "pacing").
/// </summary>
[Collection(SampleCollection.Name)]
public sealed class SamplePacingTests(VirtualScreen screen) : IClassFixture<VirtualScreen>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sample-pacing-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableTheory]
    [InlineData(null, 30, 90)] // the default limit, 60
    [InlineData("20", 10, 30)]
    public void The_window_runs_its_frames_near_the_limit(string? maxFps, int fewest, int most)
    {
        Skip.If(screen.Display is null, screen.Reason);
        var times = Path.Combine(folder, "frames.txt");
        string[] limit = maxFps is null ? [] : ["--max-fps", maxFps];

        var run = PlayRun.Start(
            ["--quit-after", "2.5", "--data", Path.Combine(folder, "data"), .. limit],
            new Dictionary<string, string> { ["DISPLAY"] = screen.Display!, ["PLAYER_FRAME_TIMES"] = times });

        Assert.True(run.ExitCode == 0 && File.Exists(times), run.Output);
        // Milliseconds since the main scene's first frame; the second from 1 s to 2 s, clear of the scene's first frames.
        var starts = File.ReadAllLines(times).Select(line => double.Parse(line, CultureInfo.InvariantCulture)).ToArray();
        var second = starts.Count(t => t >= 1000 && t < 2000);
        Assert.True(second >= fewest && second <= most, $"{second} frames in the second from 1 s to 2 s (of {starts.Length} recorded; wanted {fewest} to {most})");
    }
}
