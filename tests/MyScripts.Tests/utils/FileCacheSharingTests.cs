/*
 * Checks that the static file cache keeps its entries straight under concurrent writers. Up to
 * eight workers add, overwrite and, for even numbers, remove paths of their own; afterwards one
 * thread reads every path back. No two workers share a path, so the expected content is known
 * exactly.
 */
namespace MyScripts.Tests.utils;

public class FileCacheSharingTests
{
    private const int Threads = 8;
    private const int PathsPerThread = 2000;

    [Fact]
    public void Threads_adding_replacing_and_removing_paths_at_once_leave_exactly_what_each_of_them_meant()
    {
        // The cache outlives this test, so a unique prefix keeps its entries apart and lets the
        // cleanup find them.
        var prefix = "shared/" + Guid.NewGuid() + "/";
        string PathOf(int thread, int i) => $"{prefix}{thread}/{i}";

        try
        {
            Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, thread =>
            {
                for (var i = 0; i < PathsPerThread; i++)
                {
                    var path = PathOf(thread, i);
                    UtilsExtend.fileDataCache.Add(path, [(byte)thread]);
                    UtilsExtend.fileDataCache[path] = [(byte)thread, (byte)i];
                    if (i % 2 == 0)
                    {
                        UtilsExtend.fileDataCache.Remove(path);
                    }
                }
            });

            for (var thread = 0; thread < Threads; thread++)
            {
                for (var i = 0; i < PathsPerThread; i++)
                {
                    Assert.Equal(i % 2 == 0 ? null : [(byte)thread, (byte)i], UtilsExtend.GetFileData(PathOf(thread, i)));
                }
            }
        }
        finally
        {
            // ToArray copies the matching keys first, so nothing is removed from a collection
            // still being enumerated.
            foreach (var path in UtilsExtend.fileDataCache.Keys.Where(path => path.StartsWith(prefix, StringComparison.Ordinal)).ToArray())
            {
                UtilsExtend.fileDataCache.Remove(path);
            }
        }
    }
}
