namespace MyScripts.Tests.net;

/// <summary>Processor time of this process's threads by name, from the kernel's per-thread accounts.</summary>
internal static class ThreadCpuTime
{
    // Linux reports thread times in ticks of 1/100 s.
    private const double TicksPerSecond = 100;

    /// <summary>User and kernel time so far of the threads called <paramref name="name"/>.</summary>
    public static TimeSpan Of(string name)
    {
        var ticks = 0L;
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n') == name)
                {
                    // The fields after the command name, which is in parentheses and may hold spaces.
                    var stat = File.ReadAllText(Path.Combine(task, "stat"));
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    ticks += long.Parse(fields[11]) + long.Parse(fields[12]);
                }
            }
            catch (IOException)
            {
                // A thread that ended meanwhile.
            }
        }

        return TimeSpan.FromSeconds(ticks / TicksPerSecond);
    }
}
