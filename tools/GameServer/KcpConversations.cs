using System.Collections.Concurrent;
using System.Net;
using Engine.Core;

namespace Tools.GameServer;

/// <summary>
/// Every live KCP conversation of the server, by client address, across the shards' UDP sockets. The
/// system hands a client's datagrams to one socket, so its session lives on the shard that heard it
/// first; should a datagram of it reach another shard all the same (the sockets on the port changed),
/// that shard finds the session here and feeds it, rather than starting a second one. Finding a
/// conversation takes no lock; starting and ending one take this table's lock, which also guards the
/// conversations the server ended and still remembers.
/// </summary>
internal sealed class KcpConversations(ServerOptions options, ClientSlots slots)
{
    private static readonly TimeSpan EndedMemory = TimeSpan.FromMinutes(1);

    private readonly Lock gate = new();
    private readonly ConcurrentDictionary<IPEndPoint, KcpConnection> live = new();
    private readonly EndedConversations ended = new(options.Time, EndedMemory);

    /// <summary>Conversations ended and still remembered.</summary>
    public int EndedCount
    {
        get
        {
            lock (gate)
            {
                return ended.Count;
            }
        }
    }

    /// <summary>The live session of <paramref name="from"/>, if any.</summary>
    public KcpConnection? Find(IPEndPoint from) => live.GetValueOrDefault(from);

    /// <summary>
    /// The session a datagram from <paramref name="from"/> of <paramref name="conversation"/> belongs to,
    /// started on <paramref name="shard"/> when the address has none; null when the datagram is to be
    /// dropped: another conversation from a live client's address, a conversation the server ended, or
    /// a client over the limit.
    /// </summary>
    public KcpConnection? FindOrStart(IPEndPoint from, uint conversation, KcpEndpoint shard)
    {
        if (live.TryGetValue(from, out var known))
        {
            // Another conversation from a live client's address is somebody else's datagram, not the client's to end.
            return known.Session.Conversation == conversation ? known : null;
        }

        KcpConnection started;
        lock (gate)
        {
            if (live.TryGetValue(from, out known))
            {
                return known.Session.Conversation == conversation ? known : null;
            }

            if (ended.Contains(from, conversation) || !slots.TryTake())
            {
                return null;
            }

            started = shard.Open(from, conversation);
            live[from] = started;
        }

        // Outside the lock: a crowd of clients arriving at once waits for the log one by one otherwise.
        Logger.Info($"{started} connected, conversation {conversation}");
        return started;
    }

    /// <summary>Ends <paramref name="connection"/>'s place in the table and remembers its conversation as ended.</summary>
    public void Forget(KcpConnection connection)
    {
        var remote = (IPEndPoint)connection.Remote;
        lock (gate)
        {
            if (live.TryRemove(new KeyValuePair<IPEndPoint, KcpConnection>(remote, connection)))
            {
                slots.Release();
            }

            ended.Add(remote, connection.Session.Conversation);
        }
    }

    /// <summary>Forgets the ended conversations older than the memory lasts.</summary>
    public void Prune()
    {
        lock (gate)
        {
            ended.Prune();
        }
    }
}
