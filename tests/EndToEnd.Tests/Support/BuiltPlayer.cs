using Testing.Processes;

namespace EndToEnd.Tests.Support;

/// <summary>Runs of the built executable as a developer starts it (dotnet Player.dll …), to its end, with what it wrote.</summary>
internal static class BuiltPlayer
{
    private static readonly TimeSpan DefaultLimit = TimeSpan.FromMinutes(2);

    public static string Assembly => Path.Combine(BuildFacts.PlayerOutput, "Player.dll");

    /// <summary>
    /// Runs the player at <paramref name="assembly"/> with <paramref name="arguments"/>; an environment
    /// value of null removes the variable. A run still going after <paramref name="limit"/> is killed
    /// and fails the test.
    /// </summary>
    public static async Task<(int Code, string Output, string Errors)> RunAsync(
        IEnumerable<string> arguments, string? assembly = null, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? limit = null)
    {
        var player = assembly ?? Assembly;
        var start = DotnetRun.Command([player, .. arguments], Path.GetDirectoryName(player), environment);
        return await DotnetRun.ToEndAsync(start, limit ?? DefaultLimit, "the player");
    }

    /// <summary>The lines of a run's output, trimmed.</summary>
    public static string[] Lines(string text) => text.Split('\n', StringSplitOptions.TrimEntries);
}
