using Testing.Display;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// What the start bench reads from the Player's start trace in a window on a virtual X screen: the window's
/// first shown frame, once and before the main scene, and the memory at the main scene right after its load.
/// </summary>
[Collection(SampleCollection.Name)]
public sealed class SampleStartTraceTests(VirtualScreen screen) : IClassFixture<VirtualScreen>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sample-start-trace-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void A_window_start_traces_its_first_shown_frame_and_the_memory_at_the_main_scene()
    {
        Skip.If(screen.Display is null, screen.Reason);

        var run = PlayRun.Start(
            ["--quit-after", "0", "--data", Path.Combine(folder, "data")],
            new Dictionary<string, string> { ["DISPLAY"] = screen.Display!, ["PLAYER_START_TRACE"] = "1" });

        Assert.True(run.ExitCode == 0, run.Output);
        var stages = run.Lines.Where(l => l.StartsWith("start trace: +", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ', "start trace: +".Length) + 1)..]).ToList();
        var shown = stages.FindIndex(s => s.EndsWith("first frame shown", StringComparison.Ordinal));
        var main = stages.FindIndex(s => s.EndsWith("scene \"main\" loaded", StringComparison.Ordinal));
        Assert.True(shown >= 0 && main > shown, run.Output);
        Assert.Single(stages, s => s.EndsWith("first frame shown", StringComparison.Ordinal));
        Assert.Matches(@"^\[frame \d+\] memory: working set [1-9]\d* KiB, GC heap [1-9]\d* KiB$", stages[main + 1]);
    }
}
