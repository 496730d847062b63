/*
 * Measures one step of a TweenRunner that carries Count tweens of one kind. Setup takes the runner
 * from a new host's context, creates the tweens, and advances once before measuring. They loop
 * without end, so the load does not shrink as the benchmark repeats its steps.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Bench.Tweening;

/// <summary>One frame's advance of 10,000 running endless tweens; a steady frame should allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    private const float Frame = 1f / 60f;

    private TweenRunner runner = null!;
    private float[] values = null!;

    [Params(10_000)]
    public int Count { get; set; }

    [Params("float", "transform", "punch")]
    public string Kind { get; set; } = "float";

    [GlobalSetup]
    public void Setup()
    {
        var host = new EngineHost();
        runner = TweenRunner.Of(host.Context);
        values = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            // The lambdas below need their own copy. A for loop has a single i, which ends at
            // Count, so capturing it would make every tween index past the end of values.
            var index = i;
            switch (Kind)
            {
                case "float":
                    // The last argument cycles from 1 to 7 (index 6 gives 7, index 7 gives 1
                    // again), so the tweens do not all turn round in the same frame.
                    Tweens.To(() => values[index], v => values[index] = v, 1f, 1f + index % 7).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case "transform":
                    new SceneObject("floater").Transform.TweenLocalY(10f, 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                default:
                    new SceneObject("pulse").Transform.PunchScale(new Vector3(0.1f), 1f).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
                    break;
            }
        }

        // Let every tween take its start value, so only steady frames are measured.
        runner.Advance(Frame, Frame);
    }

    [Benchmark]
    public void AdvanceOneFrame() => runner.Advance(Frame, Frame);
}
