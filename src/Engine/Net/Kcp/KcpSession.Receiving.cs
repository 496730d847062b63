/*
 * Takes datagrams in and hands ordered data out. Input walks the segments of a datagram, retires
 * sent segments the peer has acknowledged, and gives pushes to TakePush, which queues an
 * acknowledgement for the next Flush and sorts new data into receiveBuffer. MoveInOrderSegments
 * then shifts the gap-free run into receiveQueue, from which PeekSize and Receive read. That move
 * stops while receiveQueue is full, so Receive repeats it after making room. Segments that are
 * consumed or acknowledged return to the pool.
 */
namespace Engine.Net.Kcp;

public sealed partial class KcpSession
{
    /// <summary>
    /// Size of what <see cref="Receive"/> would hand over with a large enough buffer: the next whole
    /// message, or in stream mode every byte waiting; <see cref="NothingToReceive"/> when there is none.
    /// </summary>
    public int PeekSize()
    {
        var first = receiveQueue.First;
        if (first is null)
        {
            return NothingToReceive;
        }

        if (StreamMode)
        {
            // Starts below zero by the bytes already delivered from the head: a head of 100 with
            // 30 taken, followed by a segment of 50, gives 120.
            var total = -streamHeadOffset;
            for (var s = first; s is not null; s = s.Next)
            {
                total += s.Length;
            }

            return total;
        }

        // Fragment counts down to 0 within a message, so a first segment with Fragment 2 needs
        // three queued segments before the message is whole.
        if (receiveQueue.Count < first.Fragment + 1)
        {
            return NothingToReceive;
        }

        var size = 0;
        for (var s = first; s is not null; s = s.Next)
        {
            size += s.Length;
            if (s.Fragment == 0)
            {
                break;
            }
        }

        return size;
    }

    /// <summary>
    /// Message mode: copies the next whole message and returns its size, or returns
    /// <see cref="BufferTooSmall"/> and keeps it. Stream mode: copies as many waiting bytes as fit and
    /// keeps the rest for the next call, so no byte is lost whatever the buffer size. Returns
    /// <see cref="NothingToReceive"/> when nothing is waiting.
    /// </summary>
    public int Receive(Span<byte> buffer)
    {
        if (receiveQueue.First is null)
        {
            return NothingToReceive;
        }

        if (!StreamMode)
        {
            var size = PeekSize();
            if (size < 0)
            {
                return NothingToReceive;
            }

            if (size > buffer.Length)
            {
                return BufferTooSmall;
            }
        }

        // Sampled before reading, since MoveInOrderSegments may refill the queue at once; the
        // window counts as reopened only if room is left after that refill.
        var wasFull = receiveQueue.Count >= receiveWindow;
        var copied = StreamMode ? ReadStream(buffer) : ReadMessage(buffer);
        MoveInOrderSegments();
        if (wasFull && receiveQueue.Count < receiveWindow)
        {
            windowReopened = true;
            // Receive takes no time argument, so this counts from the time last passed to Input,
            // Update or Flush.
            tellReopenedUntil = current + ProbeInitialWait;
        }

        return copied;
    }

    /// <summary>
    /// Takes one datagram from the peer at time <paramref name="now"/>. Segments are processed in
    /// order until one is short, belongs to another conversation or has an unknown command; the
    /// result is 0 or the negative code of the segment that stopped it.
    /// </summary>
    public int Input(ReadOnlySpan<byte> data, uint now)
    {
        current = now;
        if (data.Length < HeaderSize)
        {
            return ForeignOrShort;
        }

        // Kept to tell after the loop whether this datagram moved sendUna forward, which is what
        // lets the congestion window grow, at most once per datagram.
        var previousUna = sendUna;
        var ackSeen = false;
        uint highestAck = 0;
        var result = 0;
        while (data.Length >= HeaderSize)
        {
            var header = KcpHeader.Read(data);
            if (header.Conversation != Conversation)
            {
                result = ForeignOrShort;
                break;
            }

            if (header.Length > data.Length - HeaderSize)
            {
                result = Truncated;
                break;
            }

            if (!header.HasKnownCommand)
            {
                result = UnknownCommand;
                break;
            }

            var payload = data.Slice(HeaderSize, (int)header.Length);
            remoteWindow = header.Window;
            // The cumulative acknowledgement is applied whatever the command, so pushes and window
            // messages also free sent segments.
            DropAcknowledgedBelow(header.Una);
            switch (header.Command)
            {
                case KcpCommand.Ack:
                    // A timestamp ahead of the current time would give a negative round trip, so
                    // it yields no sample; the acknowledgement itself still counts.
                    if (KcpTime.Diff(current, header.Timestamp) >= 0)
                    {
                        rtt.AddSample(KcpTime.Diff(current, header.Timestamp), interval, minRto);
                    }

                    DropAcknowledged(header.SerialNumber);
                    // Only the highest serial is kept and CountSkipped runs once after the loop,
                    // so ten acknowledgements in one datagram add one skip to an older segment,
                    // not ten.
                    if (!ackSeen || KcpTime.Diff(header.SerialNumber, highestAck) > 0)
                    {
                        highestAck = header.SerialNumber;
                    }

                    ackSeen = true;
                    break;
                case KcpCommand.Push:
                    TakePush(header, payload);
                    break;
                case KcpCommand.WindowProbe:
                    tellWindowPending = true;
                    break;
            }

            data = data[(HeaderSize + payload.Length)..];
        }

        if (ackSeen)
        {
            CountSkipped(highestAck);
        }

        if (CongestionControl && KcpTime.Diff(sendUna, previousUna) > 0)
        {
            GrowCongestionWindow();
        }

        return result;
    }

    private int ReadStream(Span<byte> buffer)
    {
        var copied = 0;
        while (receiveQueue.First is { } head && copied < buffer.Length)
        {
            var piece = head.Payload[streamHeadOffset..];
            var count = Math.Min(piece.Length, buffer.Length - copied);
            piece[..count].CopyTo(buffer[copied..]);
            copied += count;
            streamHeadOffset += count;
            if (streamHeadOffset == head.Length)
            {
                streamHeadOffset = 0;
                receiveQueue.Remove(head);
                pool.Return(head);
            }
        }

        return copied;
    }

    /// <summary>
    /// Relies on Receive having checked through PeekSize that the message is complete and fits,
    /// because segments leave the queue as they are copied.
    /// </summary>
    private int ReadMessage(Span<byte> buffer)
    {
        var copied = 0;
        while (receiveQueue.First is { } head)
        {
            head.Payload.CopyTo(buffer[copied..]);
            copied += head.Length;
            receiveQueue.Remove(head);
            pool.Return(head);
            if (head.Fragment == 0)
            {
                break;
            }
        }

        return copied;
    }

    private void TakePush(KcpHeader header, ReadOnlySpan<byte> payload)
    {
        var sn = header.SerialNumber;
        // Beyond the window the push is dropped without an acknowledgement, so the peer will send
        // it again. With receiveNext 10 and a window of 128, serials up to 137 pass.
        if (KcpTime.Diff(sn, receiveNext + (uint)receiveWindow) >= 0)
        {
            return;
        }

        // Acknowledged before the duplicate checks below: a repeated push may mean that the
        // earlier acknowledgement was lost, and silence would keep the peer resending.
        QueueAck(sn, header.Timestamp);
        if (KcpTime.Diff(sn, highestPushSeen) > 0)
        {
            highestPushSeen = sn;
            windowReopened = false;
        }

        if (KcpTime.Diff(sn, receiveNext) < 0)
        {
            return;
        }

        // Scan from the back: new data usually lands at the end.
        var anchor = receiveBuffer.Last;
        // Ends at the last segment not after sn, or at null when sn belongs at the front. With 5,
        // 6 and 9 held, 7 stops at 6 and goes in after it.
        while (anchor is not null && KcpTime.Diff(anchor.SerialNumber, sn) > 0)
        {
            anchor = anchor.Previous;
        }

        if (anchor is not null && anchor.SerialNumber == sn)
        {
            return;
        }

        var segment = pool.Rent(payload.Length);
        payload.CopyTo(segment.Data);
        segment.SerialNumber = sn;
        segment.Fragment = header.Fragment;
        receiveBuffer.InsertAfter(anchor, segment);
        MoveInOrderSegments();
    }

    private void MoveInOrderSegments()
    {
        // A gap or a full queue stops the move. receiveNext then stays put, so the cumulative
        // acknowledgement does not cover segments still in receiveBuffer, although each was
        // acknowledged singly.
        while (receiveBuffer.First is { } next && next.SerialNumber == receiveNext && receiveQueue.Count < receiveWindow)
        {
            receiveBuffer.Remove(next);
            receiveQueue.AddLast(next);
            receiveNext++;
        }
    }

    private void QueueAck(uint sn, uint timestamp)
    {
        // The two arrays are parallel, one index per acknowledgement, so they must grow together.
        if (ackCount == ackSerials.Length)
        {
            Array.Resize(ref ackSerials, ackCount * 2);
            Array.Resize(ref ackTimestamps, ackCount * 2);
        }

        ackSerials[ackCount] = sn;
        ackTimestamps[ackCount] = timestamp;
        ackCount++;
    }

    private void DropAcknowledgedBelow(uint una)
    {
        // una is the first serial the peer still lacks, so the comparison is strict: una 7 removes
        // 5 and 6 but keeps 7.
        while (sendBuffer.First is { } first && KcpTime.Diff(una, first.SerialNumber) > 0)
        {
            sendBuffer.Remove(first);
            pool.Return(first);
        }

        RefreshSendUna();
    }

    private void DropAcknowledged(uint sn)
    {
        // Serials outside sendUna up to, but not including, sendNext are either settled already or
        // were never sent.
        if (KcpTime.Diff(sn, sendUna) < 0 || KcpTime.Diff(sn, sendNext) >= 0)
        {
            return;
        }

        // sendBuffer is in ascending serial order, so the search can stop at the first segment
        // past sn.
        for (var s = sendBuffer.First; s is not null && KcpTime.Diff(sn, s.SerialNumber) >= 0; s = s.Next)
        {
            if (s.SerialNumber == sn)
            {
                sendBuffer.Remove(s);
                pool.Return(s);
                break;
            }
        }

        RefreshSendUna();
    }

    /// <summary>
    /// With nothing in flight the oldest unacknowledged serial is the next one to be assigned. This
    /// must run after each removal from sendBuffer, since the send limit is counted from sendUna.
    /// </summary>
    private void RefreshSendUna() => sendUna = sendBuffer.First?.SerialNumber ?? sendNext;

    private void CountSkipped(uint highestAck)
    {
        if (KcpTime.Diff(highestAck, sendUna) < 0 || KcpTime.Diff(highestAck, sendNext) >= 0)
        {
            return;
        }

        // With 5 and 7 still in flight and 8 acknowledged, both gain one skip; SendInFlight
        // compares the count with FastResend.
        for (var s = sendBuffer.First; s is not null && KcpTime.Diff(highestAck, s.SerialNumber) > 0; s = s.Next)
        {
            s.Skipped++;
        }
    }
}
