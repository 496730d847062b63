using System.Diagnostics;
using Testing.Processes;

namespace EndToEnd.Tests.Demo;

/// <summary>The built Play asked for help: it answers itself, before it builds or starts anything, with its switches and the Player's.</summary>
public sealed class PlayHelpTests
{
    /// <summary>Far below a run's builds (content, two releases) and start, which take tens of seconds.</summary>
    private static readonly TimeSpan AtOnce = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --quit-after 5 --help")]
    public async Task Play_answers_help_at_once_with_its_usage_and_the_Players_switches(string line)
    {
        var clock = Stopwatch.StartNew();
        var (code, output, errors) = await DotnetRun.ToEndAsync(SampleBuild.Command(SampleBuild.Play, line.Split(' ')), AtOnce, "Play --help");

        Assert.True(code == 0, output + errors);
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, AtOnce);
        Assert.StartsWith("usage: dotnet run --project src/Play", output, StringComparison.Ordinal);
        Assert.Contains("\n  The Player's switches pass through", output, StringComparison.Ordinal);
        Assert.Contains("--fresh", output, StringComparison.Ordinal);
        Assert.Contains("usage: Player [switches]", output, StringComparison.Ordinal);
        Assert.Contains("--screenshot FILE", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Play: building", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Play: update server", output, StringComparison.Ordinal);
    }
}
