/*
 * Measures one engine frame over a population of small behaviours in which every object has
 * per-frame and fixed-rate work and every fourth one also a late update. Setup builds the host and
 * steps it past its first frames, and the benchmark then keeps stepping that same host.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Engine.Bench.Core;

/// <summary>
/// One steady-state frame over many behaviours. The memory diagnoser must report 0 B allocated:
/// the frame loop may not allocate once every behaviour has first-run.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private EngineHost host = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost();
        for (var i = 0; i < Behaviours; i++)
        {
            var obj = new SceneObject("b" + i);
            obj.AddComponent<Spinner>();
            if (i % 4 == 0)
            {
                obj.AddComponent<LateCounter>();
            }
        }

        host.Steps(3);
        // The baseline is read after the three warm-up frames, so first-run allocations stay out.
        // The counter covers the calling thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Steps(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// bytes allocated over 100 steady frames: {allocated}");
    }

    [Benchmark]
    public void SteadyFrame() => host.Step();

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void Update() => angle += Time.DeltaTime;

        protected override void FixedUpdate() => angle -= 0.001f;
    }

    private sealed class LateCounter : Behaviour
    {
        private int frames;

        protected override void LateUpdate() => frames++;
    }
}
