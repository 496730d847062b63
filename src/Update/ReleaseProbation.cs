using System.Diagnostics;
using Engine.Core;
using Engine.Modules;

namespace ILRuntimeAdapter;

/// <summary>
/// Watches one start of a release from its module's activation until the main scene, holding the module's root
/// object, has run the fallback's good-after time of real time: an exception a logic module throws and does not
/// catch itself fails the start (the reason is noted for the next start); a start that gets there without one
/// ran well; an orderly quit before then counts neither way.
/// It outlives scene changes, and reads exceptions from the log because the engine logs every exception a
/// behaviour, routine or hook throws and goes on.
/// </summary>
internal sealed class ReleaseProbation : Behaviour, ILogSink
{
    private const string MainScene = "main";

    private ReleaseFallback fallback = null!;
    private ModuleRuntime runtime = null!;
    private int release;
    private double? mainSince;
    private int mainFrame;
    private int over;

    public void Watch(ReleaseFallback owner, int watched)
    {
        fallback = owner;
        release = watched;
        runtime = ModuleRuntime.Current;
        Logger.AddSink(this);
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Exception is { } thrown && Volatile.Read(ref over) == 0 && ThrownByModule(thrown) && Interlocked.Exchange(ref over, 1) == 0)
        {
            fallback.Record.Failed($"its logic threw {thrown.GetType().Name}: {FirstLine(thrown.Message)}");
        }
    }

    protected override void Update()
    {
        if (Volatile.Read(ref over) != 0)
        {
            Destroy(SceneObject);
            return;
        }

        var now = Time.RealTimeSinceStartupAsDouble;
        if (mainSince is null)
        {
            // Reached means handed over: a main scene without the module's root object (a module that would not load) is no good start.
            var scene = SceneManager.GetActiveScene();
            if (!string.Equals(scene.Name, MainScene, StringComparison.OrdinalIgnoreCase) || !scene.GetRootObjects().Any(root => root.Name == HotUpdate.RootPrefabName))
            {
                return;
            }

            mainSince = now;
            mainFrame = Time.FrameCount;
            return;
        }

        // At least one whole frame of the module's own after the scene came, however short the time set.
        if (now - mainSince.Value >= fallback.GoodAfterSeconds && Time.FrameCount > mainFrame + 1 && Interlocked.Exchange(ref over, 1) == 0)
        {
            fallback.Record.RanWell(release);
            Destroy(SceneObject);
        }
    }

    protected override void OnDestroy() => Logger.RemoveSink(this);

    // An orderly quit (the player closed the window, the module asked to quit) before the start was judged is
    // no verdict on the release; a crash or a kill never gets here and stays counted.
    protected override void OnApplicationQuit()
    {
        if (Interlocked.Exchange(ref over, 1) == 0)
        {
            fallback.Record.Abandoned(release);
        }

        Logger.RemoveSink(this);
    }

    /// <summary>
    /// Whether the module threw <paramref name="thrown"/> and let it go: a frame of a module is on its stack (or
    /// on that of an exception it wraps), and the frame that caught it is not the module's. An exception the
    /// module catches and logs itself (a server it cannot reach yet, say) is its own business.
    /// </summary>
    private bool ThrownByModule(Exception thrown)
    {
        var modules = runtime.Modules;
        bool InModule(StackFrame frame) => frame.GetMethod()?.Module.Assembly is { } assembly && modules.Contains(assembly);

        var caughtBy = new StackTrace(thrown, fNeedFileInfo: false).GetFrames();
        if (caughtBy.Length > 0 && InModule(caughtBy[^1]))
        {
            return false;
        }

        for (Exception? e = thrown; e is not null; e = e.InnerException)
        {
            if (new StackTrace(e, fNeedFileInfo: false).GetFrames().Any(InModule))
            {
                return true;
            }
        }

        return false;
    }

    private static string FirstLine(string text) => text.Split('\n', 2)[0].TrimEnd();
}
