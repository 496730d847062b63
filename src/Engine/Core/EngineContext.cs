namespace Engine.Core;

/// <summary>
/// Everything one running engine owns: clocks, the random generator and (as they arrive) scenes and
/// services. The static facades (<see cref="Time"/>, <see cref="GameRandom"/>, ...) read
/// <see cref="Current"/>. A host makes its context current for its own execution flow (and what that
/// flow starts), so tests can run several engines side by side. Asking for the current engine where
/// none was made current is an error: a fresh engine made on the spot would quietly split state
/// (scenes, clocks, services) between two engines.
/// </summary>
public sealed class EngineContext
{
    private const string NoCurrentEngine =
        "no engine is current here: create an EngineHost (it makes its engine current) or call MakeCurrent on an EngineContext first";

    private static readonly AsyncLocal<EngineContext?> flowCurrent = new();
    private static EngineContext? processDefault;

    public EngineContext(ITimeSource? timeSource = null, int? randomSeed = null)
    {
        Clock = new Clock(timeSource ?? new StopwatchTimeSource());
        Random = new RandomSource(randomSeed);
        Scenes = new SceneRegistry(this);
        Loop = new FrameLoop(this);
    }

    public Clock Clock { get; }

    public RandomSource Random { get; }

    public SceneRegistry Scenes { get; }

    public FrameLoop Loop { get; }

    /// <summary>Services that other subsystems hang on the engine (input, canvases, package cache, ...), one per type.</summary>
    public ServiceTable Services { get; } = new();

    /// <summary>Moves on whenever a transform changes parent or place among its siblings, so what was collected along the hierarchy knows to collect again.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void NoteHierarchyChanged() => HierarchyVersion++;

    /// <summary>The engine of the calling flow, else the process default.</summary>
    /// <exception cref="InvalidOperationException">No engine is current for the calling flow and there is no process default.</exception>
    public static EngineContext Current =>
        flowCurrent.Value ?? Volatile.Read(ref processDefault) ?? throw new InvalidOperationException(NoCurrentEngine);

    /// <summary>Makes this context current for the calling flow (and what it starts).</summary>
    public void MakeCurrent() => flowCurrent.Value = this;

    /// <summary>Makes this context the one every flow without its own sees.</summary>
    public void MakeProcessDefault() => Volatile.Write(ref processDefault, this);
}
