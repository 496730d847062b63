/*
 * Checks the queue that carries work from other threads into the engine's main thread.
 * RunOnMainThread and SendMessage only enqueue, and host.Step runs what was queued before that
 * frame, in order, on the stepping thread. The MessageReceiver on the object named Receiver notes
 * what arrived, in which frame and on which thread.
 */
using Engine.Core;
using Engine.Platform.Java;

namespace Engine.Tests.Platform.Java;

public class MainThreadDeliveryTests
{
    private readonly EngineHost host = new();
    private readonly JavaRuntime runtime;
    private readonly MessageReceiver receiver;

    public MainThreadDeliveryTests()
    {
        runtime = JavaRuntime.Of(host.Context);
        receiver = new SceneObject("Receiver").AddComponent<MessageReceiver>();
        host.Step();
    }

    [Fact]
    public async Task Messages_sent_from_another_thread_arrive_in_order_at_the_start_of_the_next_frame_on_the_main_thread()
    {
        var order = new List<string>();
        await Task.Run(() =>
        {
            runtime.SendMessage("Receiver", "Answer", "first");
            // The count is read when the action runs, not when it is queued. The result "action 1"
            // proves that it ran after the first message and before the second.
            runtime.RunOnMainThread(() => order.Add($"action {receiver.Received.Count}"));
            runtime.SendMessage("Receiver", "Ping", "ignored");
        });
        Assert.Empty(receiver.Received);

        var stepping = Environment.CurrentManagedThreadId;
        host.Step();

        var frame = Time.FrameCount;
        Assert.Equal([("Answer", "first", frame), ("Ping", string.Empty, frame)], receiver.Received);
        Assert.Equal([(true, stepping), (true, stepping)], receiver.Where);
        Assert.Equal(["action 1"], order);
    }

    [Fact]
    public void Work_queued_while_the_queue_runs_waits_for_the_next_frame()
    {
        var frames = new List<int>();
        runtime.RunOnMainThread(() =>
        {
            frames.Add(Time.FrameCount);
            // Queued from inside the running queue, so it must land one frame later: with the last
            // frame at N, the list holds N - 1 and N.
            runtime.RunOnMainThread(() => frames.Add(Time.FrameCount));
        });

        host.Steps(2);

        Assert.Equal([Time.FrameCount - 1, Time.FrameCount], frames);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_still_run()
    {
        using var log = LogRecorder.Attach();
        // The exception must not escape Step or stop the message queued behind it.
        runtime.RunOnMainThread(() => throw new InvalidOperationException("boom"));
        runtime.SendMessage("Receiver", "Answer", "after");

        host.Step();

        Assert.Contains("boom", Assert.Single(log.Texts(LogLevel.Error)));
        Assert.Equal("after", Assert.Single(receiver.Received).Text);
    }

    [Fact]
    public void A_message_for_a_missing_or_inactive_object_is_dropped_with_a_warning()
    {
        using var log = LogRecorder.Attach();
        // The object still exists under its name, but being inactive it gets the same warning as a
        // name that matches nothing.
        receiver.SceneObject.SetActive(false);
        runtime.SendMessage("Receiver", "Answer", "x");
        runtime.SendMessage("Nobody", "Answer", "x");

        host.Step();

        Assert.Empty(receiver.Received);
        Assert.Equal(
            ["SendMessage: no active object named 'Receiver' to receive Answer", "SendMessage: no active object named 'Nobody' to receive Answer"],
            log.Texts(LogLevel.Warning));
    }
}
