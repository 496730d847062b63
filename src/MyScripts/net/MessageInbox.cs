using System.Collections.Concurrent;
using Engine.Core;

/// <summary>
/// A channel's received messages and its handler table. The receive path posts messages from its
/// own thread; the driver dispatches them on the main thread, where every handler runs.
/// </summary>
internal sealed class MessageInbox<TMessage>
    where TMessage : PooledMessage<TMessage>, new()
{
    private readonly Dictionary<int, Action<byte[]?>> invokeFuncPool = new();
    private readonly ConcurrentQueue<TMessage> receiveQueue = new();

    /// <summary>Called once for every message taken from the queue, heartbeat replies included.</summary>
    public Action? dataReceiveInvoke;

    /// <summary>Sets the handler of <paramref name="msgId"/>, replacing any earlier one; null removes it.</summary>
    public void Register(int msgId, Action<byte[]?>? handler)
    {
        if (handler is null)
        {
            invokeFuncPool.Remove(msgId);
        }
        else
        {
            invokeFuncPool[msgId] = handler;
        }
    }

    /// <summary>Queues one message; called on the receive path.</summary>
    public void Post(int msgId, byte[]? data)
    {
        var message = PooledMessage<TMessage>.GetOne();
        message.data = data;
        message.MsgId = msgId;
        receiveQueue.Enqueue(message);
    }

    /// <summary>
    /// Empties the queue on the main thread: a heartbeat reply clears <paramref name="driver"/>'s count
    /// of unanswered heartbeats, any other message goes to its handler. A handler's exception is left
    /// to the caller; the messages after it wait for the next pass.
    /// </summary>
    public void Dispatch(ChannelUpdater? driver)
    {
        while (receiveQueue.TryDequeue(out var message))
        {
            dataReceiveInvoke?.Invoke();
            if (message.MsgId == TcpNet.heartBeatId)
            {
                PooledMessage<TMessage>.Return(message);
                driver?.HeartbeatAnswered();
                continue;
            }

            if (invokeFuncPool.TryGetValue(message.MsgId, out var handler))
            {
                handler(message.data);
            }
            else
            {
                Logger.Warning(string.Format("消息id ->{0} 没有注册", message.MsgId));
            }

            PooledMessage<TMessage>.Return(message);
        }
    }
}
