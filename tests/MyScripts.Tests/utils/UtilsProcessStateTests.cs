/*
 * Checks that the reset clears what UtilsExtend keeps for the whole process, and that parallel
 * readers of the base path share one string. The class joins the collection defined for the time
 * unit tests, so the two do not run side by side.
 */
using Engine.Core;
using Engine.Platform;

namespace MyScripts.Tests.utils;

/// <summary>The reset empties the process-wide file cache, so these tests run apart from every other test.</summary>
[Collection(nameof(TimeUnitTests))]
public sealed class UtilsProcessStateTests : IDisposable
{
    private readonly EngineHost host = new();

    /// <summary>
    /// Resets after each test, so the moved path and odd unit sizes do not leak into later ones.
    /// </summary>
    public void Dispose() => UtilsExtend.ResetProcessState();

    [Fact]
    public void ResetProcessState_empties_the_file_cache_works_the_base_path_out_anew_and_gives_the_units_their_first_values()
    {
        UtilsExtend.fileDataCache["reset/a.json"] = [1];
        var first = UtilsExtend.StreamPath;
        host.Application.DataPath = "/moved";
        UtilsExtend.OneDaySec = 5;
        UtilsExtend.OneMinMills = 7;

        // The data path has already moved, yet the same string comes back: only a reset makes the
        // path be worked out again.
        Assert.Same(first, UtilsExtend.StreamPath);
        UtilsExtend.ResetProcessState();

        Assert.Empty(UtilsExtend.fileDataCache);
        Assert.Equal("jar:file:///moved!/assets/", UtilsExtend.StreamPath);
        Assert.Equal((86400L, 60000L), (UtilsExtend.OneDaySec, UtilsExtend.OneMinMills));
    }

    [Fact]
    public void Readers_of_a_base_path_not_worked_out_yet_all_get_the_one_text_that_is_kept()
    {
        // Without this reset the path could already be stored, and the parallel reads would have
        // nothing to compete for.
        UtilsExtend.ResetProcessState();
        var reads = new string[16];

        Parallel.For(0, reads.Length, new ParallelOptions { MaxDegreeOfParallelism = reads.Length }, i => reads[i] = UtilsExtend.StreamPath);

        Assert.All(reads, read => Assert.Same(UtilsExtend.StreamPath, read));
    }
}
