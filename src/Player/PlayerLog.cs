using System.Globalization;
using Engine.Core;

namespace Player;

/// <summary>
/// The player's log on disk, so that what a player saw can be read afterwards: each run writes every log
/// line, with its time, to a file of its own below the data folder (Logs/player-yyyyMMdd-HHmmss-fff.log,
/// named by the run's start in local time), and the newest <see cref="KeptRuns"/> files stay while older
/// ones are deleted. Standard output is left as it is. A folder that cannot be written costs the file,
/// not the run: one warning, and the log goes on to the console alone.
/// </summary>
internal static class PlayerLog
{
    public const string FolderName = "Logs";
    public const int KeptRuns = 5;

    private const string Prefix = "player-";
    private const string Extension = ".log";

    /// <summary>Adds this run's file to the log, below <paramref name="dataFolder"/>, and deletes the files of runs past the kept ones.</summary>
    public static void Start(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        FileLogSink sink;
        try
        {
            sink = new FileLogSink(Path.Combine(folder, FileName(DateTime.Now)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"Player: the log cannot be written to {folder} ({e.Message}); it goes to the console only");
            return;
        }

        // The process ends with the sink still in the log: lines logged on the way out are kept too.
        Logger.AddSink(sink);
        DeleteOlderRuns(folder);
    }

    /// <summary>The file of a run started at <paramref name="start"/>; the digits sort the files by start.</summary>
    private static string FileName(DateTime start) =>
        Prefix + start.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + Extension;

    private static void DeleteOlderRuns(string folder)
    {
        var older = Directory.GetFiles(folder, Prefix + "*" + Extension)
            .OrderByDescending(Path.GetFileName, StringComparer.Ordinal)
            .Skip(KeptRuns);
        foreach (var file in older)
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file another running player still holds goes at a later start.
            }
        }
    }
}
