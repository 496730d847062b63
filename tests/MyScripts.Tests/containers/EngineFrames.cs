using System.Reflection;
using Engine.Core;

namespace MyScripts.Tests.Containers;

/// <summary>
/// Steps an engine's frame counter without running a frame loop. Beginning a frame is internal to
/// the engine, so the tests call it the way the frame loop does, once per frame.
/// </summary>
internal static class EngineFrames
{
    private static readonly Action<Clock, float> beginFrame =
        typeof(Clock).GetMethod("BeginFrame", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Action<Clock, float>>();

    public static void Step(EngineContext engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            beginFrame(engine.Clock, 1f / 60);
        }
    }
}
