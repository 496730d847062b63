/*
 * Runs FileLogSink against real files: a log in a temporary folder that two sinks write in turn,
 * and a Linux device that refuses every write. xUnit builds a new instance of the class for each
 * test, so each gets its own folder, which Dispose removes afterwards.
 */
using System.Globalization;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("file-log-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Each_entry_is_appended_as_one_line_with_its_time_and_level_whatever_the_culture()
    {
        // The Logs folder does not exist yet, so the sink has to create it.
        var path = Path.Combine(root, "Logs", "run.log");
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture whose times are written with dots: a log read by tools needs one form.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fi-FI");
            using (var sink = new FileLogSink(path))
            {
                sink.Write(new LogEntry(LogLevel.Info, "first"));
            }

            // The first sink is closed by now. Opening the same path again must append, or the
            // count of two lines below would fail.
            using (var again = new FileLogSink(path))
            {
                again.Write(new LogEntry(LogLevel.Error, "second"));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} Info first$", lines[0]);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} Error second$", lines[1]);
    }

    [Fact]
    public void A_file_that_can_no_longer_be_written_stops_the_sink_with_one_warning_and_never_throws_at_the_caller()
    {
        // Linux's full device answers every write as a full disk does; other systems have none to test with.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Attached before the sink exists, so a warning given at opening, writing or closing is
        // recorded.
        using var log = LogRecorder.Attach();
        var sink = new FileLogSink("/dev/full");

        sink.Write(new LogEntry(LogLevel.Info, "lost"));
        sink.Write(new LogEntry(LogLevel.Info, "lost too"));
        // Closing comes before the count, so a second warning raised by Dispose would fail the
        // test as well.
        sink.Dispose();

        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.StartsWith("The log file /dev/full cannot be written any more (", warning, StringComparison.Ordinal);
    }
}
