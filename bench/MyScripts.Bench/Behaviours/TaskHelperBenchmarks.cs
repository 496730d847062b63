using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace MyScripts.Bench.Behaviours;

/// <summary>
/// One frame of the task scheduler with 10,000 repeating tasks, all due on every pass (each one runs)
/// or none due (the pass only walks them). One operation is one headless frame. Run:
/// <c>dotnet run -c Release --project bench/MyScripts.Bench -- --filter *TaskHelper*</c>.
/// </summary>
[MemoryDiagnoser]
public class TaskHelperBenchmarks
{
    private const int Tasks = 10_000;

    private EngineHost host = null!;
    private int runs;

    [Params(true, false)]
    public bool AllDue { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost();
        host.Start();
        new SceneObject("Service").AddComponent<TaskHelper>();
        var gap = AllDue ? 0f : 1e12f;
        for (var i = 0; i < Tasks; i++)
        {
            TaskHelper.NewRoundTask(gap, _ => runs++);
        }

        host.Step();
    }

    [Benchmark]
    public int Pass()
    {
        host.Step();
        return runs;
    }
}
