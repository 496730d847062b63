namespace Tools.GameServer;

/// <summary>
/// A client's frames waiting to be written, oldest first, with the bytes they hold. It takes frames
/// from any thread (the room broadcasts on the sender's thread) and has one drainer at a time, so a
/// client that stops reading holds up only its own queue, never the room's lock.
/// </summary>
internal sealed class OutgoingQueue(long limitBytes)
{
    private readonly Queue<byte[]> frames = new();
    private long bytes;
    private bool draining;

    public long Bytes
    {
        get
        {
            lock (frames)
            {
                return bytes;
            }
        }
    }

    /// <summary>Queues <paramref name="frame"/>; false when it would take the queue over its limit (the frame is not queued).</summary>
    /// <param name="frame">the whole frame to send</param>
    /// <param name="startDrain">Set when the caller must start the drainer (none runs).</param>
    public bool TryAdd(byte[] frame, out bool startDrain)
    {
        lock (frames)
        {
            startDrain = false;
            if (bytes + frame.Length > limitBytes)
            {
                return false;
            }

            frames.Enqueue(frame);
            bytes += frame.Length;
            startDrain = !draining;
            draining = true;
            return true;
        }
    }

    /// <summary>Drops every frame (the client is gone); ends the drainer that calls it.</summary>
    public void Clear()
    {
        lock (frames)
        {
            frames.Clear();
            bytes = 0;
            draining = false;
        }
    }

    /// <summary>The next frame for the drainer; false when the queue is empty, which ends that drainer.</summary>
    public bool TryTake(out byte[] frame)
    {
        lock (frames)
        {
            if (frames.TryDequeue(out frame!))
            {
                bytes -= frame.Length;
                return true;
            }

            draining = false;
            return false;
        }
    }
}
