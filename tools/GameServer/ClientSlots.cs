using Engine.Core;

namespace Tools.GameServer;

/// <summary>
/// The server's limit on clients at once, over both transports. A client over it is refused; the
/// first refusal after the server fills up is logged, not every one, so a crowd does not flood the log.
/// </summary>
internal sealed class ClientSlots(int limit)
{
    private int taken;
    private int warned;

    public bool TryTake()
    {
        if (Interlocked.Increment(ref taken) <= limit)
        {
            return true;
        }

        Interlocked.Decrement(ref taken);
        if (Interlocked.Exchange(ref warned, 1) == 0)
        {
            Logger.Warning($"the server holds its limit of {limit} clients; new clients are refused");
        }

        return false;
    }

    public void Release()
    {
        Interlocked.Decrement(ref taken);
        Volatile.Write(ref warned, 0);
    }
}
