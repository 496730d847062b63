using System.Diagnostics;
using Engine.Core;

namespace MyScripts.Tests.net;

internal static class HostPolling
{
    /// <summary>Real time allowed for loopback socket I/O before a test fails.</summary>
    public static readonly TimeSpan SocketWait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, giving the socket threads real time
    /// between frames; fails after <see cref="SocketWait"/>. Returns the frames stepped.
    /// </summary>
    public static int PollUntil(this EngineHost host, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        var spin = new SpinWait();
        var frames = 0;
        while (!condition())
        {
            if (watch.Elapsed > SocketWait)
            {
                throw new TimeoutException("the condition did not hold in time");
            }

            host.Step();
            frames++;
            spin.SpinOnce();
        }

        return frames;
    }

    /// <summary>Waits (without frames) until a socket thread has made <paramref name="condition"/> true.</summary>
    public static void WaitUntil(Func<bool> condition)
    {
        if (!SpinWait.SpinUntil(condition, SocketWait))
        {
            throw new TimeoutException("the condition did not hold in time");
        }
    }
}
