using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Lines of work started ahead of its turn: held until its turn, then written in order or left out.</summary>
public sealed class HeldLinesTests : IDisposable
{
    private readonly LogRecorder log = LogRecorder.Attach();

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData(true, new[] { "the pass", "ahead 1", "ahead 2", "after its turn" })]
    [InlineData(false, new[] { "the pass", "after its turn" })]
    public async Task What_work_started_ahead_writes_waits_for_its_turn_and_the_caller_writes_as_ever(bool released, string[] expected)
    {
        var lines = new HeldLines();
        var gate = new TaskCompletionSource();
        var work = lines.Start(() => Task.Run(async () =>
        {
            Logger.Info("ahead 1");
            await gate.Task;
            Logger.Info("ahead 2");
        }));
        Logger.Info("the pass");
        gate.SetResult();
        await work;

        Assert.Equal(["the pass"], log.Texts(LogLevel.Info));
        if (released)
        {
            lines.Release();
        }
        else
        {
            lines.Drop();
        }

        // Once its turn has come, the work's lines go straight to the log.
        await lines.Start(() => Task.Run(() => Logger.Info("after its turn")));
        Assert.Equal(expected, log.Texts(LogLevel.Info));
    }
}
