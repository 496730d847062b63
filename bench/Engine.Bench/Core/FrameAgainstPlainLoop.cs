using Engine.Bench.Interleaved;
using Engine.Core;

namespace Engine.Bench.Core;

/// <summary>
/// The steady frame over 1k, 10k and 100k behaviours against a plain loop making the same virtual calls
/// on the same objects: every object has a per-frame step, every fourth one an after-update step, and the
/// fixed-rate steps run as often as the engine's accumulator runs them. Interleaved rounds; the engine
/// side is also checked to allocate nothing. Run:
/// <c>dotnet run -c Release --project bench/Engine.Bench -- interleaved frame</c>.
/// </summary>
public static class FrameAgainstPlainLoop
{
    private const int Rounds = 15;

    // Enough frames per round for tens of milliseconds at every size.
    private const int BehaviourFramesPerRound = 20_000_000;

    public static void Run()
    {
        foreach (var count in new[] { 1_000, 10_000, 100_000 })
        {
            Compare(count);
        }
    }

    private static void Compare(int count)
    {
        var host = new EngineHost();
        var workers = new Worker[count];
        var late = new List<Worker>();
        for (var i = 0; i < count; i++)
        {
            var obj = new SceneObject("b" + i);
            workers[i] = i % 4 == 0 ? obj.AddComponent<LateWorker>() : obj.AddComponent<Worker>();
            if (i % 4 == 0)
            {
                late.Add(workers[i]);
            }
        }

        host.Steps(3);
        var plain = new PlainLoop(workers, late.ToArray());
        var frames = Math.Max(1, BehaviourFramesPerRound / count);
        InterleavedRounds.Compare($"steady frame, {count} behaviours", Rounds, frames, () => host.Step(), plain.Frame);

        // Counted after the rounds, when every method on the path has reached its final compilation.
        InterleavedRounds.PrintAllocated($"steady frame, {count} behaviours", frames, () => host.Step());
    }

    /// <summary>What the engine's frame does for these objects, written as bare loops.</summary>
    private sealed class PlainLoop(Worker[] all, Worker[] late)
    {
        private const float FixedStep = 0.02f;
        private double accumulator;

        public void Frame()
        {
            accumulator += EngineHost.DefaultFrameSeconds;
            while (accumulator >= FixedStep)
            {
                accumulator -= FixedStep;
                foreach (var worker in all)
                {
                    worker.PlainFixedStep();
                }
            }

            foreach (var worker in all)
            {
                worker.PlainStep();
            }

            foreach (var worker in late)
            {
                worker.PlainLateStep();
            }
        }
    }

    private class Worker : Behaviour
    {
        private int steps;
        private int fixedSteps;

        public virtual void PlainStep() => steps++;

        public virtual void PlainFixedStep() => fixedSteps++;

        public virtual void PlainLateStep()
        {
        }

        protected override void Update() => steps++;

        protected override void FixedUpdate() => fixedSteps++;
    }

    private sealed class LateWorker : Worker
    {
        private int lateSteps;

        public override void PlainLateStep() => lateSteps++;

        protected override void LateUpdate() => lateSteps++;
    }
}
