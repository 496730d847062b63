/*
 * Checks when scene loads take effect and what survives them. The host gets a build list of two
 * scenes, "Update" at index 0 and "main" at index 1; the first holds a MomentRecorder that writes
 * into the same events list as the load and unload handlers, so one list shows the order of both.
 * A load request waits until the stepped frame has run its stages.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class SceneTests
{
    private readonly List<string> events = new();
    private readonly EngineHost host;

    public SceneTests()
    {
        host = new EngineHost(
            new SceneDefinition("Update", s => new SceneObject("boot").AddComponent<MomentRecorder>().Journal = events),
            new SceneDefinition("main", s =>
            {
                new SceneObject("first");
                new SceneObject("second");
            }));
        host.Context.Scenes.SceneLoaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        host.Context.Scenes.SceneUnloaded += s => events.Add($"unloaded {s.Name}");
    }

    [Fact]
    public void Switching_scenes_unloads_the_old_one_before_the_new_one_loads()
    {
        host.Start();
        Assert.Equal("Update", SceneManager.GetActiveScene().Name);
        host.Step();
        // Drops the entries from start-up and the first frame, leaving those of the switch.
        events.Clear();

        SceneManager.LoadScene(1);
        Assert.Empty(events);
        host.Step();

        // The old scene still gets its whole frame before it is torn down, and only then does the
        // new one load.
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy", "unloaded Update", "loaded main Single"], events);
        var active = SceneManager.GetActiveScene();
        Assert.Equal(("main", 1), (active.Name, active.BuildIndex));
        Assert.Equal(["first", "second"], active.GetRootObjects().Select(o => o.Name));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_applies_after_its_last_stage()
    {
        host.Start();
        var asker = new SceneObject("asker").AddComponent<LoadOnLateUpdate>();
        host.Step();
        Assert.True(asker.IsDestroyed);
        Assert.Equal("main", SceneManager.GetActiveScene().Name);
        // SceneTime restarts with the new scene, so the next step of 0.25 is all it holds.
        Assert.Equal(0f, Time.SceneTime);
        host.Step(0.25f);
        Assert.Equal(0.25f, Time.SceneTime);
    }

    [Fact]
    public void Objects_marked_to_survive_are_kept_and_additive_loads_keep_the_active_scene()
    {
        host.Start();
        var keeper = new SceneObject("keeper");
        var child = new SceneObject("child");
        child.Transform.SetParent(keeper.Transform);
        // Marking a child keeps its whole tree: the unmarked root keeper must survive as well.
        EngineObject.DontDestroyOnLoad(child);

        SceneManager.LoadScene("main");
        host.Step();
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, SceneObject.Find("keeper"));
        Assert.Same(child, SceneObject.Find("child"));

        SceneManager.LoadScene(0, LoadSceneMode.Additive);
        host.Step();
        Assert.Equal("main", SceneManager.GetActiveScene().Name);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("loaded Update Additive", events[^1]);
    }

    /// <summary>
    /// Two scenes make 0 and 1 the valid indexes, so 2 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Loading_a_scene_outside_the_build_list_is_refused(int index)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(index));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
    }

    private sealed class LoadOnLateUpdate : Behaviour
    {
        protected override void LateUpdate() => SceneManager.LoadScene("main");
    }
}
