/*
 * Pins how Log turns values into entries: the singular forms join their arguments with spaces into
 * one entry, the plural forms write one entry per value. Debug output arrives as LogLevel.Info,
 * and null is written as "Null". The LogRecorder has to be attached before the calls it should
 * capture.
 */
using Engine.Core;

namespace MyScripts.Tests.utils;

public class LogTests
{
    [Fact]
    public void Singular_forms_write_one_entry_at_their_level()
    {
        using var log = LogRecorder.Attach();

        Log.Debug("start");
        Log.Warning(42);
        Log.Error(null);
        Log.Debug("hp", 10, null, "max");

        Assert.Equal(
            [
                new LogEntry(LogLevel.Info, "start"),
                new LogEntry(LogLevel.Warning, "42"),
                new LogEntry(LogLevel.Error, "Null"),
                new LogEntry(LogLevel.Info, "hp 10 Null max"),
            ],
            log.Entries);
    }

    [Fact]
    public void Plural_forms_write_one_entry_per_value()
    {
        using var log = LogRecorder.Attach();

        Log.Debugs("a", 1);
        Log.Warnings("w");
        Log.Errors("e1", null);
        // No values means no entry, so the expected list ends with the second error.
        Log.Debugs();

        Assert.Equal(
            [
                new LogEntry(LogLevel.Info, "a"),
                new LogEntry(LogLevel.Info, "1"),
                new LogEntry(LogLevel.Warning, "w"),
                new LogEntry(LogLevel.Error, "e1"),
                new LogEntry(LogLevel.Error, "Null"),
            ],
            log.Entries);
    }
}
