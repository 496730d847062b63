/*
 * Checks the lifetime of the bridge object behind AndroidDelegate.Instance: created on first use,
 * kept across scene loads, replaced after destruction, and separate for each engine. The simulated
 * device logs the calls made into the Java side, and the tests compare that log with the calls one
 * start makes. Instance works on the current engine, so creating another host or device changes
 * which bridge it returns.
 */
using Engine.Core;
using Engine.Platform.Java;
using Engine.Platform.Simulated;

namespace MyScripts.Tests.platform;

public class AndroidDelegateLifecycleTests
{
    /// <summary>
    /// The calls of one start, in order. Init receives the scene object's name, the one the bridge
    /// is found by.
    /// </summary>
    private static readonly string[] StartCalls =
    [
        "engine.android.EnginePlayer.currentActivity",
        "new com.game.tarnwick.LibMain()",
        "com.game.tarnwick.LibMain#Init(<android.app.Activity>, \"AndroidDelegate\")",
    ];

    private readonly SimulatedDevice device = new(new SceneDefinition("Update", _ => { }), new SceneDefinition("main", _ => { }));

    [Fact]
    public void First_use_creates_one_surviving_bridge_object_and_starts_the_library_once()
    {
        Assert.Null(SceneObject.Find("AndroidDelegate"));

        var bridge = AndroidDelegate.Instance;
        Assert.Same(bridge, AndroidDelegate.Instance);
        Assert.Equal(StartCalls, device.Calls);

        // The load is followed by a frame, after which the bridge must be absent from the active
        // scene's roots yet present once in its own scene.
        SceneManager.LoadScene(1);
        device.Host.Step();

        Assert.Same(bridge, AndroidDelegate.Instance);
        Assert.Same(bridge.SceneObject, SceneObject.Find("AndroidDelegate"));
        Assert.Single(bridge.SceneObject.Scene!.GetRootObjects(), o => o.Name == "AndroidDelegate");
        Assert.DoesNotContain(SceneManager.GetActiveScene().GetRootObjects(), o => o.Name == "AndroidDelegate");
        Assert.Equal(StartCalls, device.Calls);
    }

    [Fact]
    public void A_destroyed_bridge_ends_its_library_and_the_next_use_starts_a_new_one()
    {
        var first = AndroidDelegate.Instance;
        EngineObject.Destroy(first.SceneObject);
        // The destruction is carried out in this frame. The old library's end is therefore logged
        // before the second start.
        device.Host.Step();

        var second = AndroidDelegate.Instance;

        Assert.NotSame(first, second);
        Assert.Equal([.. StartCalls, "com.game.tarnwick.LibMain#Destory()", .. StartCalls], device.Calls);
    }

    [Fact]
    public void A_library_that_cannot_start_leaves_no_bridge_behind()
    {
        var bare = new EngineHost();
        // The player is registered but the account library is not, so the start fails at creating
        // LibMain. Once the library is registered, the same property succeeds, so the failure
        // leaves nothing behind that blocks a retry.
        SimulatedPlayer.Register(JavaRuntime.Of(bare.Context));

        var error = Assert.Throws<JavaException>(() => AndroidDelegate.Instance);

        Assert.Equal("java.lang.ClassNotFoundException: com.game.tarnwick.LibMain", error.Message);
        Assert.Null(SceneObject.Find("AndroidDelegate"));
        SimulatedAccountLibrary.Register(JavaRuntime.Current, new SimulatedAccountOptions());
        Assert.True(AndroidDelegate.Instance.IsActiveAndEnabled);
    }

    [Fact]
    public void Each_engine_has_its_own_bridge()
    {
        var here = AndroidDelegate.Instance;
        var other = new SimulatedDevice();

        Assert.NotSame(here, AndroidDelegate.Instance);
        // The second device had become current on creation, so the first engine has to be made
        // current again to get its bridge.
        device.Host.Context.MakeCurrent();
        Assert.Same(here, AndroidDelegate.Instance);
        Assert.Equal(StartCalls, other.Calls);
    }
}
