using System.Globalization;
using System.Text;
using Engine.Core;

namespace Player;

/// <summary>
/// With the environment variable <see cref="Variable"/> set to a file path, records when every frame of the
/// main scene (and any scene after it) starts, and writes the times to that file when the player ends: one
/// line per frame, milliseconds since the first, with three decimals. A frame's start is where the engine
/// reads the real clock for it, so the step from one line to the next is the frame time the game sees
/// (its unscaled delta; a stall past the engine's longest frame, a third of a second, counts as that). The pacing benchmark and the window test read it; unset,
/// nothing is recorded. Main thread only.
/// </summary>
internal sealed class FrameTimes
{
    public const string Variable = "PLAYER_FRAME_TIMES";

    private static FrameTimes? current;

    private readonly string path;
    private readonly Clock clock;
    private readonly List<double> starts = new(1 << 16);
    private bool recording;
    private double start;

    private FrameTimes(string path, EngineContext context)
    {
        this.path = path;
        clock = context.Clock;
        context.Scenes.SceneLoaded += (scene, _) => recording |= scene.Name == PlayerScenes.Main;
        context.Loop.Hooks.Input += Record;
    }

    /// <summary>Starts recording for <paramref name="context"/>'s engine when the variable is set.</summary>
    public static void Follow(EngineContext context)
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path)
        {
            current = new FrameTimes(Path.GetFullPath(path), context);
        }
    }

    /// <summary>Writes what was recorded, if anything was asked for; a file that cannot be written is one line on standard error.</summary>
    public static void Write()
    {
        if (current is not { } times)
        {
            return;
        }

        var text = new StringBuilder(times.starts.Count * 12);
        foreach (var start in times.starts)
        {
            text.Append(CultureInfo.InvariantCulture, $"{(start - times.starts[0]) * 1000:F3}\n");
        }

        try
        {
            File.WriteAllText(times.path, text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Player: the frame times cannot be written to {times.path} ({e.Message})");
        }
    }

    private void Record()
    {
        if (!recording)
        {
            return;
        }

        // The first frame's start is its clock reading less the moments of the frame before this hook; from
        // there on each frame starts one frame time after the one before.
        start = starts.Count == 0 ? clock.RealTimeSinceStartupAsDouble : start + clock.UnscaledDeltaTime;
        starts.Add(start);
    }
}
