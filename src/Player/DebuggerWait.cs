using System.Diagnostics;
using Engine.Core;

namespace Player;

/// <summary>
/// The --wait-for-debugger switch (Debug builds only): before the engine starts, and so before the logic
/// module is activated, the player names its process id and waits until a debugger has attached to it,
/// so that breakpoints in the launcher and in the module are bound before any of their code runs.
/// </summary>
internal static class DebuggerWait
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    public static void Run()
    {
        Logger.Info($"Player: waiting for a debugger to attach to process {Environment.ProcessId}");
        while (!Debugger.IsAttached)
        {
            Thread.Sleep(Poll);
        }

        Logger.Info("Player: a debugger is attached; starting");
    }
}
