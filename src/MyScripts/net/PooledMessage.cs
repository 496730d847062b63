using System.Collections.Concurrent;

/// <summary>
/// A received message on its way from a channel's receive path to the main thread. Each message type
/// has its own unbounded, thread-safe pool, taken from on the receive path and refilled on the main
/// thread, so steady traffic allocates no records.
/// </summary>
public abstract class PooledMessage<TSelf>
    where TSelf : PooledMessage<TSelf>, new()
{
    private static readonly ConcurrentQueue<TSelf> pool = new();

    /// <summary>The decrypted payload; null after a failed decryption.</summary>
    public byte[]? data;

    public int MsgId;

    /// <summary>A record from the pool, or a new one when the pool is empty. Its fields are as last used.</summary>
    public static TSelf GetOne() => pool.TryDequeue(out var one) ? one : new TSelf();

    /// <summary>Puts a record back as it is; the next <see cref="GetOne"/> overwrites its fields.</summary>
    public static void Return(TSelf one) => pool.Enqueue(one);
}
