/*
 * Checks the simulated Android activity that AndroidPlayer.CurrentActivity returns after
 * SimulatedPlayer.Register has set up the runtime. Work given to runOnUiThread is queued rather
 * than run at once, and the next host.Step executes it inside the frame. Each access goes through
 * the Java bridge and so appears in runtime.Calls.
 */
using Engine.Core;
using Engine.Platform.Java;
using Engine.Platform.Simulated;

namespace Engine.Tests.Platform.Simulated;

public class SimulatedPlayerTests
{
    private readonly EngineHost host = new();
    private readonly JavaRuntime runtime;

    public SimulatedPlayerTests()
    {
        runtime = JavaRuntime.Of(host.Context);
        SimulatedPlayer.Register(runtime);
    }

    [Fact]
    public void The_current_activity_runs_interface_thread_work_on_the_main_thread_in_the_next_frame()
    {
        var activity = AndroidPlayer.CurrentActivity!;
        var ran = new List<(int Frame, bool InFrame)>();
        var context = activity.Call<JavaObject>("getApplicationContext");
        Action work = () => ran.Add((Time.FrameCount, host.Context.Loop.InFrame));
        activity.Call("runOnUiThread", work);
        Assert.Empty(ran);

        host.Step();

        Assert.Equal([(1, true)], ran);
        Assert.Equal(SimulatedPlayer.ActivityClassName, activity.ClassName);
        Assert.Equal(SimulatedPlayer.ApplicationClassName, context!.ClassName);
        // Reading CurrentActivity is logged too, as a static field access, so it comes before the
        // two method calls.
        Assert.Equal(
            [$"{AndroidPlayer.ClassName}.currentActivity", "android.app.Activity#getApplicationContext()", "android.app.Activity#runOnUiThread(System.Action)"],
            runtime.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void Running_something_that_is_not_a_runnable_fails_on_the_java_side()
    {
        // A string is not an Action, and the call itself throws, without waiting for a frame.
        Assert.Throws<JavaException>(() => AndroidPlayer.CurrentActivity!.Call("runOnUiThread", "text"));
    }
}
