using BenchmarkDotNet.Running;
using Engine.Bench.Core;

if (args is ["interleaved", "frame"])
{
    FrameAgainstPlainLoop.Run();
}
else
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
