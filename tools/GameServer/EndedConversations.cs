using System.Net;

namespace Tools.GameServer;

/// <summary>
/// Conversations the server ended, remembered for a while so that their late datagrams do not start
/// them again, then forgotten, so that a stream of short conversations does not grow the server.
/// </summary>
internal sealed class EndedConversations(TimeProvider time, TimeSpan memory)
{
    private readonly HashSet<(IPEndPoint, uint)> ended = new();
    private readonly Queue<((IPEndPoint, uint) Key, long At)> byAge = new();

    public int Count => ended.Count;

    public void Add(IPEndPoint remote, uint conversation)
    {
        if (ended.Add((remote, conversation)))
        {
            byAge.Enqueue(((remote, conversation), time.GetTimestamp()));
        }
    }

    public bool Contains(IPEndPoint remote, uint conversation) => ended.Contains((remote, conversation));

    /// <summary>Forgets the conversations ended longer ago than the memory lasts.</summary>
    public void Prune()
    {
        while (byAge.TryPeek(out var oldest) && time.GetElapsedTime(oldest.At) > memory)
        {
            byAge.Dequeue();
            ended.Remove(oldest.Key);
        }
    }
}
