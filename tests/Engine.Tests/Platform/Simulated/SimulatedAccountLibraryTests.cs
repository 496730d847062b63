/*
 * Checks the simulated account library, which is driven through JavaObject calls as the real
 * bridge would be and answers by message. A request needs a prior Init, which names the receiving
 * object. The outcome and delay come from the library's Options at the moment of the request, and
 * the answer is delivered in a later frame once the delay has passed. The tests step the host by
 * fixed amounts to fix the frame in which each answer lands.
 */
using Engine.Core;
using Engine.Platform.Java;
using Engine.Platform.Simulated;
using Engine.Tests.Platform.Java;

namespace Engine.Tests.Platform.Simulated;

public class SimulatedAccountLibraryTests
{
    private readonly EngineHost host = new();
    private readonly JavaRuntime runtime;
    private readonly SimulatedAccountLibrary library;
    private readonly MessageReceiver receiver;

    public SimulatedAccountLibraryTests()
    {
        runtime = JavaRuntime.Of(host.Context);
        library = SimulatedAccountLibrary.Register(runtime, new SimulatedAccountOptions { DelaySeconds = 0.5 });
        receiver = new SceneObject("Receiver").AddComponent<MessageReceiver>();
    }

    [Fact]
    public void An_answer_arrives_on_the_first_frame_after_the_delay_on_the_real_time_clock_whatever_the_time_scale()
    {
        // With game time stopped, an answer can come only if the delay is measured on the
        // real-time clock.
        host.Context.Clock.TimeScale = 0;
        var lib = StartedLibrary();
        lib.Call("Login");

        // Four steps make 0.4 s, short of the 0.5 s delay; the fifth reaches it, hence frame 5
        // below.
        host.Steps(4, 0.1f);
        Assert.Empty(receiver.Received);
        host.Step(0.1f);

        Assert.Equal(("LoginSuccess", library.SdkUID, 5), Assert.Single(receiver.Received));
        Assert.True(Assert.Single(receiver.Where).InFrame);
        Assert.StartsWith("sim-", library.SdkUID);
    }

    [Fact]
    public void Options_read_at_each_request_decide_its_answer_and_its_delay()
    {
        var lib = StartedLibrary();
        library.Options.Login = SimulatedOutcome.Cancel;
        lib.Call("Login");
        library.Options.Login = SimulatedOutcome.Fail;
        // Affects only the second request, which is answered in frame 1. The first keeps its
        // cancel outcome and 0.5 s delay, so it arrives after two steps of 0.25 s, in frame 2.
        library.Options.DelaySeconds = 0;
        lib.Call("Login");

        host.Step(0.25f);
        host.Step(0.25f);

        Assert.Equal(
            [("LoginFailed", SimulatedAccountLibrary.FailReason, 1), ("LoginFailed", SimulatedAccountLibrary.CancelReason, 2)],
            receiver.Received);
    }

    [Fact]
    public void Requests_before_init_fail_and_a_destroyed_library_drops_even_pending_answers()
    {
        var lib = new JavaObject(SimulatedAccountLibrary.ClassName);
        Assert.Contains("Init has not been called", Assert.Throws<JavaException>(() => lib.Call("Login")).Message);

        lib.Call("Init", null, "Receiver");
        lib.Call("NameVerify");
        // The member name must be spelled exactly like this to match. The steps that follow cover
        // 1 s, twice the delay, so the pending NameVerify answer would have shown up if it had
        // been kept.
        lib.Call("Destory");
        host.Steps(2, 0.5f);

        Assert.Empty(receiver.Received);
        Assert.Contains("destroyed", Assert.Throws<JavaException>(() => lib.Call("LoginOneButton")).Message);
    }

    [Fact]
    public void Each_object_answers_to_the_receiver_its_own_init_named()
    {
        var other = new SceneObject("Other").AddComponent<MessageReceiver>();
        StartedLibrary().Call("LoginByRole", "r1");
        var second = new JavaObject(SimulatedAccountLibrary.ClassName);
        second.Call("Init", null, "Other");
        // Selecting a role sends no message, so the only entry the second receiver gets is the
        // NameVerify answer.
        second.Call("SelectRole", "s", "r", "u", "c");
        second.Call("NameVerify");

        host.Step(0.5f);

        Assert.Equal("LoginSuccess", Assert.Single(receiver.Received).Method);
        Assert.Equal(("NVGameSuccess", "adult", 1), Assert.Single(other.Received));
    }

    private JavaObject StartedLibrary()
    {
        var lib = new JavaObject(SimulatedAccountLibrary.ClassName);
        lib.Call("Init", null, "Receiver");
        return lib;
    }
}
