using System.Text.RegularExpressions;
using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>
/// The built executable keeps its log in the data folder: every run a file of its own holding each line
/// it logged, with its time, the newest five runs kept; a folder it cannot write costs the file, not the run.
/// </summary>
public sealed partial class PlayerLogTests : IAsyncLifetime
{
    private LauncherWorld world = null!;

    private string LogFolder => Path.Combine(world.Data, "Logs");

    public async Task InitializeAsync()
    {
        world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);
    }

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public async Task Each_run_logs_to_a_file_of_its_own_with_times_and_the_sixth_run_deletes_the_oldest()
    {
        var outputs = new[] { await RunAsync(), await RunAsync() };

        var files = LogFiles();
        Assert.Equal(2, files.Length);
        foreach (var (file, output) in files.Zip(outputs))
        {
            var lines = File.ReadAllLines(file);
            Assert.All(lines, line => Assert.Matches(TimedLine(), line));

            // Every line the run wrote to standard output is in its file, in order, and nothing of another run.
            var information = lines.Select(line => TimedLine().Match(line)).Where(m => m.Groups["level"].Value == "Info").Select(m => m.Groups["text"].Value);
            Assert.Equal(BuiltPlayer.Lines(output).Where(line => line.Length > 0), information);
            Assert.Contains(SampleLogic.Started, information);
        }

        for (var run = 3; run <= 6; run++)
        {
            await RunAsync();
        }

        var kept = LogFiles();
        Assert.Equal(5, kept.Length);
        Assert.DoesNotContain(files[0], kept);
        Assert.Equal(files[1], kept[0]);
    }

    [Fact]
    public async Task A_data_folder_where_the_log_cannot_be_written_costs_the_file_with_one_warning_not_the_run()
    {
        // A file where the log folder would go: even a user who may write anywhere cannot make the folder.
        Directory.CreateDirectory(world.Data);
        File.WriteAllText(LogFolder, "in the way");

        var (code, output, errors) = await BuiltPlayer.RunAsync(Arguments());

        Assert.True(code == 0, output + errors);
        Assert.Contains(SampleLogic.Started, BuiltPlayer.Lines(output));
        var warning = Assert.Single(BuiltPlayer.Lines(errors), line => line.StartsWith("[warning] ", StringComparison.Ordinal));
        Assert.StartsWith($"[warning] Player: the log cannot be written to {LogFolder} (", warning, StringComparison.Ordinal);
        Assert.EndsWith("); it goes to the console only", warning, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} (?<level>Info|Warning|Error) (?<text>.*)$")]
    private static partial Regex TimedLine();

    private string[] Arguments() =>
        ["--headless", "--quit-after", "0", "--streaming-assets", world.StreamingAssets, "--update-base", world.UpdateBase, "--data", world.Data];

    /// <summary>One run to its end; its standard output.</summary>
    private async Task<string> RunAsync()
    {
        var (code, output, errors) = await BuiltPlayer.RunAsync(Arguments());
        Assert.True(code == 0, output + errors);
        return output;
    }

    /// <summary>The log files, oldest first.</summary>
    private string[] LogFiles() => Directory.GetFiles(LogFolder).Order(StringComparer.Ordinal).ToArray();
}
