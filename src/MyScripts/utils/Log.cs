using System.Text;
using Engine.Core;

/// <summary>
/// The game logic's log: the singular forms write one entry, the plural forms one entry per value.
/// </summary>
public static class Log
{
    public static void Debug(object? message, params object?[]? args) => Logger.Info(Entry(message, args));

    public static void Warning(object? message, params object?[]? args) => Logger.Warning(Entry(message, args));

    public static void Error(object? message, params object?[]? args) => Logger.Error(Entry(message, args));

    public static void Debugs(params object?[]? messages) => WriteEach(LogLevel.Info, messages);

    public static void Warnings(params object?[]? messages) => WriteEach(LogLevel.Warning, messages);

    public static void Errors(params object?[]? messages) => WriteEach(LogLevel.Error, messages);

    // Without extra values the value goes to the log as it is; with them, the value and the extra
    // values share one entry, separated by spaces.
    private static object? Entry(object? message, object?[]? args)
    {
        if (args is null || args.Length == 0)
        {
            return message;
        }

        var text = new StringBuilder(Text(message));
        foreach (var arg in args)
        {
            text.Append(' ').Append(Text(arg));
        }

        return text.ToString();
    }

    private static void WriteEach(LogLevel level, object?[]? messages)
    {
        foreach (var message in messages ?? [])
        {
            Logger.Write(level, message);
        }
    }

    // Rendered as the engine log renders a lone value, so a missing value reads the same either way.
    private static string Text(object? value) => value?.ToString() ?? "Null";
}
