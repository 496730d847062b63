using System.Diagnostics;
using System.Globalization;
using Engine.Core;

namespace Player;

/// <summary>
/// Where a start spends its time: with the environment variable <see cref="Variable"/> set, each stage of
/// the start (the player's own steps, every scene load, every line the engine logs on the way) goes to
/// standard error as "start trace: +MILLISECONDS [frame N] STAGE", counted from the moment <c>Main</c> was
/// entered; the frame (once the engine is up) tells waiting for frames from working within one. Each
/// scene load after the first is followed by the memory at that moment, and a window's first shown frame
/// is a stage too.
/// The start-up benchmark reads these lines; unset, the trace costs one check. Main thread for the stages,
/// any thread for the log lines.
/// </summary>
internal sealed class StartTrace : ILogSink
{
    public const string Variable = "PLAYER_START_TRACE";
    public const string Prefix = "start trace: +";
    public const string MemoryPrefix = "memory: ";

    private static readonly StartTrace? Current = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } ? new StartTrace() : null;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private volatile Clock? frames;

    private StartTrace()
    {
        Logger.AddSink(this);
    }

    /// <summary>Starts the clock: called first thing in <c>Main</c>.</summary>
    public static void Begin() => Mark("Main entered");

    public static void Mark(string stage) => Current?.Write(stage);

    /// <summary>Marks every scene load of <paramref name="context"/>'s engine.</summary>
    public static void FollowScenes(EngineContext context)
    {
        if (Current is not null)
        {
            Current.frames = context.Clock;
            var loads = 0;
            context.Scenes.SceneLoaded += (scene, _) =>
            {
                Mark($"scene \"{scene.Name}\" loaded");

                // Not at the first scene, which loads at start: the first read of the working set loads the
                // process library (about 15 ms), which would land inside the start being measured.
                if (loads++ > 0)
                {
                    MarkMemory();
                }
            };
        }
    }

    /// <summary>The process's working set and the managed heap's live bytes (no collection forced), in KiB.</summary>
    private static void MarkMemory() => Mark(string.Create(
        CultureInfo.InvariantCulture,
        $"{MemoryPrefix}working set {Environment.WorkingSet / 1024} KiB, GC heap {GC.GetTotalMemory(false) / 1024} KiB"));

    void ILogSink.Write(in LogEntry entry) => Write("log: " + entry.Text);

    private void Write(string stage)
    {
        var frame = frames is { } engine ? string.Create(CultureInfo.InvariantCulture, $"[frame {engine.FrameCount}] ") : string.Empty;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{clock.Elapsed.TotalMilliseconds:F1} {frame}{stage}"));
    }
}
