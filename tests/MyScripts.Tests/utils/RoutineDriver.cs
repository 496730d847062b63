using System.Collections;
using Engine.Core;

namespace MyScripts.Tests.utils;

/// <summary>
/// Runs a routine to its end outside a frame loop: each yielded request is awaited (requests run on
/// their own threads), anything else is stepped past. Returns what the routine yielded, in order.
/// </summary>
internal static class RoutineDriver
{
    public static async Task<List<object?>> RunAsync(IEnumerator routine)
    {
        var yielded = new List<object?>();
        while (routine.MoveNext())
        {
            yielded.Add(routine.Current);
            if (routine.Current is Engine.Web.TransferOperation request)
            {
                await request.WhenDone.WaitAsync(TimeSpan.FromSeconds(30));
            }
        }

        return yielded;
    }
}
