namespace Engine.Net.Kcp;

/// <summary>
/// One end of a KCP conversation: the reliable, ordered protocol over datagrams, without any socket.
/// Datagrams come in through <see cref="Input"/> and go out through the output callback; the caller
/// passes the time (milliseconds of any monotonic clock, wrapping) to every call that needs it, so a
/// session is fully deterministic. Not thread-safe: one caller at a time.
/// </summary>
public sealed class KcpSession
{
    public const int HeaderSize = KcpHeader.Size;

    /// <summary>Result of <see cref="Send"/> when a message needs more pieces than the peer can hold.</summary>
    public const int MessageTooLarge = -1;

    /// <summary>Result of <see cref="Receive"/> when nothing (or no whole message) is waiting.</summary>
    public const int NothingToReceive = -1;

    /// <summary>Result of <see cref="Receive"/> in message mode when the next message does not fit.</summary>
    public const int BufferTooSmall = -2;

    /// <summary>Result of <see cref="Input"/> for a short datagram or one of another conversation.</summary>
    public const int ForeignOrShort = -1;

    /// <summary>Result of <see cref="Input"/> when a segment claims more data than the datagram holds.</summary>
    public const int Truncated = -2;

    /// <summary>Result of <see cref="Input"/> for a segment with a command outside the protocol.</summary>
    public const int UnknownCommand = -3;

    private const int DefaultMtu = 1400;
    private const int DefaultSendWindow = 32;
    private const int DefaultReceiveWindow = 128;
    private const int DefaultInterval = 100;
    private const int DefaultRto = 200;
    private const int DefaultMinRto = 100;
    private const int NoDelayMinRto = 30;
    private const int DefaultDeadLink = 20;
    private const int FastResendTransmissionLimit = 5;
    private const int MinSlowStartThreshold = 2;
    private const int ProbeInitialWait = 5_000;
    private const int ProbeWaitLimit = 120_000;

    // The fragment counter is one byte, so a message can have at most 256 pieces.
    private const int MaxFragments = 256;

    // A clock jump this large (a suspended process, a reset clock) resynchronises the flush timer.
    private const int ClockJumpLimit = 10_000;

    private readonly KcpOutput output;
    private readonly KcpSegmentList sendQueue = new();
    private readonly KcpSegmentList sendBuffer = new();
    private readonly KcpSegmentList receiveBuffer = new();
    private readonly KcpSegmentList receiveQueue = new();
    private readonly KcpRttEstimator rtt = new(DefaultRto);
    private KcpSegmentPool pool;
    private byte[] datagram;
    private int datagramLength;
    private uint[] ackSerials = new uint[16];
    private uint[] ackTimestamps = new uint[16];
    private int ackCount;

    private int mtu = DefaultMtu;
    private int sendWindow = DefaultSendWindow;
    private int receiveWindow = DefaultReceiveWindow;
    private int interval = DefaultInterval;
    private int minRto = DefaultMinRto;
    private int noDelay;

    private uint sendUna;
    private uint sendNext;
    private uint receiveNext;
    private int remoteWindow = DefaultReceiveWindow;
    private int congestionWindow = 1;
    private int congestionBytes;
    private int slowStartThreshold = MinSlowStartThreshold;

    private uint current;
    private bool updated;
    private uint nextFlushAt;
    private uint probeAt;
    private int probeWait;
    private bool askWindowPending;
    private bool tellWindowPending;

    // Bytes of the receive queue's first segment already handed over in stream mode.
    private int streamHeadOffset;

    public KcpSession(uint conversation, KcpOutput output)
    {
        Conversation = conversation;
        this.output = output;
        datagram = new byte[mtu];
        pool = new KcpSegmentPool(Mss);
        congestionBytes = Mss;
    }

    public uint Conversation { get; }

    /// <summary>Largest datagram sent, header included. Set it before any traffic.</summary>
    public int Mtu
    {
        get => mtu;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 50);
            mtu = value;
            datagram = new byte[value];
            pool = new KcpSegmentPool(Mss);
        }
    }

    /// <summary>Largest segment payload: the MTU less the header.</summary>
    public int Mss => mtu - HeaderSize;

    /// <summary>Segments in flight at most, before the peer's window and congestion limit it further.</summary>
    public int SendWindow
    {
        get => sendWindow;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            sendWindow = value;
        }
    }

    /// <summary>Segments this end holds for the application; advertised to the peer as free room.</summary>
    public int ReceiveWindow
    {
        get => receiveWindow;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, ushort.MaxValue);
            receiveWindow = value;
        }
    }

    /// <summary>Milliseconds between the flushes that <see cref="Update"/> makes, bounded to 10..5,000.</summary>
    public int Interval
    {
        get => interval;
        set => interval = Math.Clamp(value, 10, 5_000);
    }

    /// <summary>
    /// 0: timeouts back off by doubling and carry an extra eighth of the rto; otherwise they back off
    /// by half the step and carry nothing extra. Setting it also sets the protocol's usual minimum rto
    /// (100 ms, or 30 ms when on); set <see cref="MinRto"/> afterwards to choose another.
    /// </summary>
    public int NoDelay
    {
        get => noDelay;
        set
        {
            noDelay = value;
            minRto = value != 0 ? NoDelayMinRto : DefaultMinRto;
        }
    }

    /// <summary>Skipped count that triggers a fast resend; 0 turns fast resend off.</summary>
    public int FastResend { get; set; }

    /// <summary>Whether the congestion window limits the segments in flight.</summary>
    public bool CongestionControl { get; set; } = true;

    public int MinRto
    {
        get => minRto;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, KcpRttEstimator.MaxRto);
            minRto = value;
        }
    }

    /// <summary>The current retransmission timeout; setting it before traffic chooses the initial one.</summary>
    public int Rto
    {
        get => rtt.Rto;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            rtt.Rto = value;
        }
    }

    public int SmoothedRtt => rtt.SmoothedRtt;

    public int RttVariance => rtt.Variance;

    /// <summary>Stream mode: sends are one byte stream, every segment has fragment 0. Set it before traffic.</summary>
    public bool StreamMode { get; set; }

    /// <summary>Transmissions of one segment after which the link counts as dead.</summary>
    public int DeadLink { get; set; } = DefaultDeadLink;

    /// <summary>Some segment was transmitted <see cref="DeadLink"/> times without being acknowledged.</summary>
    public bool IsDead { get; private set; }

    /// <summary>Segments queued or in flight, not yet acknowledged.</summary>
    public int WaitingToSend => sendQueue.Count + sendBuffer.Count;

    /// <summary>The free receive window the peer advertised last.</summary>
    public int RemoteWindow => remoteWindow;

    public int CongestionWindow => congestionWindow;

    private ushort UnusedWindow => (ushort)Math.Max(0, receiveWindow - receiveQueue.Count);

    /// <summary>
    /// Queues data for reliable delivery; it leaves at the next flush. Returns the byte count, or
    /// <see cref="MessageTooLarge"/> in message mode when the message has more pieces than the
    /// receive window holds (the peer must hold them all at once to hand the message over; both ends
    /// are configured alike) or than the one-byte fragment counter can count. In stream mode any size
    /// is taken.
    /// </summary>
    public int Send(ReadOnlySpan<byte> data)
    {
        var accepted = data.Length;
        var mss = Mss;
        if (StreamMode)
        {
            if (sendQueue.Last is { } tail && tail.Length < mss)
            {
                var extend = Math.Min(data.Length, mss - tail.Length);
                data[..extend].CopyTo(tail.Data.AsSpan(tail.Length));
                tail.Length += extend;
                data = data[extend..];
            }

            if (data.IsEmpty)
            {
                return accepted;
            }
        }

        var count = Math.Max(1, (data.Length + mss - 1) / mss);
        if (!StreamMode && (count > receiveWindow || count > MaxFragments))
        {
            return MessageTooLarge;
        }

        for (var i = 0; i < count; i++)
        {
            var piece = data[..Math.Min(mss, data.Length)];
            var segment = pool.Rent(piece.Length);
            piece.CopyTo(segment.Data);
            segment.Fragment = StreamMode ? (byte)0 : (byte)(count - i - 1);
            sendQueue.AddLast(segment);
            data = data[piece.Length..];
        }

        return accepted;
    }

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
            var total = -streamHeadOffset;
            for (var s = first; s is not null; s = s.Next)
            {
                total += s.Length;
            }

            return total;
        }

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

        var wasFull = receiveQueue.Count >= receiveWindow;
        var copied = StreamMode ? ReadStream(buffer) : ReadMessage(buffer);
        MoveInOrderSegments();
        if (wasFull && receiveQueue.Count < receiveWindow)
        {
            tellWindowPending = true;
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
            DropAcknowledgedBelow(header.Una);
            switch (header.Command)
            {
                case KcpCommand.Ack:
                    if (KcpTime.Diff(current, header.Timestamp) >= 0)
                    {
                        rtt.AddSample(KcpTime.Diff(current, header.Timestamp), interval, minRto);
                    }

                    DropAcknowledged(header.SerialNumber);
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

    /// <summary>
    /// Drives the timers at time <paramref name="now"/>: flushes once every <see cref="Interval"/>.
    /// Call it often (at least every interval); <see cref="Check"/> says when it next has work.
    /// </summary>
    public void Update(uint now)
    {
        current = now;
        if (!updated)
        {
            updated = true;
            nextFlushAt = now;
        }

        var slack = KcpTime.Diff(now, nextFlushAt);
        if (slack >= ClockJumpLimit || slack < -ClockJumpLimit)
        {
            nextFlushAt = now;
            slack = 0;
        }

        if (slack >= 0)
        {
            nextFlushAt += (uint)interval;
            if (KcpTime.Diff(now, nextFlushAt) >= 0)
            {
                nextFlushAt = now + (uint)interval;
            }

            Flush(now);
        }
    }

    /// <summary>When <see cref="Update"/> next needs to run: now, or the next flush or resend deadline.</summary>
    public uint Check(uint now)
    {
        if (!updated)
        {
            return now;
        }

        var flushAt = nextFlushAt;
        if (Math.Abs((long)KcpTime.Diff(now, flushAt)) >= ClockJumpLimit)
        {
            flushAt = now;
        }

        if (KcpTime.Diff(now, flushAt) >= 0)
        {
            return now;
        }

        var wait = KcpTime.Diff(flushAt, now);
        for (var s = sendBuffer.First; s is not null; s = s.Next)
        {
            var untilResend = KcpTime.Diff(s.ResendAt, now);
            if (untilResend <= 0)
            {
                return now;
            }

            wait = Math.Min(wait, untilResend);
        }

        return now + (uint)Math.Min(wait, interval);
    }

    /// <summary>
    /// Sends now, in this order: pending acknowledgements, a due window probe or tell, then the pushes
    /// that are new, timed out or fast-resent, packed into datagrams of at most <see cref="Mtu"/> bytes.
    /// </summary>
    public void Flush(uint now)
    {
        current = now;
        var window = UnusedWindow;
        for (var i = 0; i < ackCount; i++)
        {
            Write(new KcpHeader(Conversation, KcpCommand.Ack, 0, window, ackTimestamps[i], ackSerials[i], receiveNext, 0), default);
        }

        ackCount = 0;
        ScheduleWindowProbe();
        if (askWindowPending)
        {
            Write(new KcpHeader(Conversation, KcpCommand.WindowProbe, 0, window, 0, 0, receiveNext, 0), default);
        }

        if (tellWindowPending)
        {
            Write(new KcpHeader(Conversation, KcpCommand.WindowTell, 0, window, 0, 0, receiveNext, 0), default);
        }

        askWindowPending = false;
        tellWindowPending = false;
        MoveQueuedIntoFlight();
        SendInFlight(window);
        EmitDatagram();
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
        if (KcpTime.Diff(sn, receiveNext + (uint)receiveWindow) >= 0)
        {
            return;
        }

        QueueAck(sn, header.Timestamp);
        if (KcpTime.Diff(sn, receiveNext) < 0)
        {
            return;
        }

        // Scan from the back: new data usually lands at the end.
        var anchor = receiveBuffer.Last;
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
        while (receiveBuffer.First is { } next && next.SerialNumber == receiveNext && receiveQueue.Count < receiveWindow)
        {
            receiveBuffer.Remove(next);
            receiveQueue.AddLast(next);
            receiveNext++;
        }
    }

    private void QueueAck(uint sn, uint timestamp)
    {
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
        while (sendBuffer.First is { } first && KcpTime.Diff(una, first.SerialNumber) > 0)
        {
            sendBuffer.Remove(first);
            pool.Return(first);
        }

        RefreshSendUna();
    }

    private void DropAcknowledged(uint sn)
    {
        if (KcpTime.Diff(sn, sendUna) < 0 || KcpTime.Diff(sn, sendNext) >= 0)
        {
            return;
        }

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

    private void RefreshSendUna() => sendUna = sendBuffer.First?.SerialNumber ?? sendNext;

    private void CountSkipped(uint highestAck)
    {
        if (KcpTime.Diff(highestAck, sendUna) < 0 || KcpTime.Diff(highestAck, sendNext) >= 0)
        {
            return;
        }

        for (var s = sendBuffer.First; s is not null && KcpTime.Diff(highestAck, s.SerialNumber) > 0; s = s.Next)
        {
            s.Skipped++;
        }
    }

    private void GrowCongestionWindow()
    {
        if (congestionWindow >= remoteWindow)
        {
            return;
        }

        var mss = Mss;
        if (congestionWindow < slowStartThreshold)
        {
            congestionWindow++;
            congestionBytes += mss;
        }
        else
        {
            congestionBytes = Math.Max(congestionBytes, mss);
            congestionBytes += mss * mss / congestionBytes + mss / 16;
            if ((congestionWindow + 1) * mss <= congestionBytes)
            {
                congestionWindow = (congestionBytes + mss - 1) / mss;
            }
        }

        if (congestionWindow > remoteWindow)
        {
            congestionWindow = remoteWindow;
            congestionBytes = remoteWindow * mss;
        }
    }

    private void ScheduleWindowProbe()
    {
        if (remoteWindow != 0)
        {
            probeAt = 0;
            probeWait = 0;
            return;
        }

        if (probeWait == 0)
        {
            probeWait = ProbeInitialWait;
            probeAt = current + (uint)probeWait;
        }
        else if (KcpTime.Diff(current, probeAt) >= 0)
        {
            probeWait = Math.Min(probeWait + probeWait / 2, ProbeWaitLimit);
            probeAt = current + (uint)probeWait;
            askWindowPending = true;
        }
    }

    private void MoveQueuedIntoFlight()
    {
        var limit = Math.Min(sendWindow, remoteWindow);
        if (CongestionControl)
        {
            limit = Math.Min(limit, congestionWindow);
        }

        while (sendQueue.First is { } segment && KcpTime.Diff(sendNext, sendUna + (uint)limit) < 0)
        {
            sendQueue.Remove(segment);
            segment.SerialNumber = sendNext++;
            segment.Rto = rtt.Rto;
            sendBuffer.AddLast(segment);
        }
    }

    private void SendInFlight(ushort window)
    {
        var resendAfterSkips = FastResend > 0 ? FastResend : int.MaxValue;
        var firstSendSlack = noDelay == 0 ? rtt.Rto >> 3 : 0;
        var timedOut = false;
        var fastResent = false;
        for (var s = sendBuffer.First; s is not null; s = s.Next)
        {
            if (s.Transmissions == 0)
            {
                s.Rto = rtt.Rto;
                s.ResendAt = current + (uint)(s.Rto + firstSendSlack);
            }
            else if (KcpTime.Diff(current, s.ResendAt) >= 0)
            {
                var step = Math.Max(s.Rto, rtt.Rto);
                // Bounded so that the backoff of a long-dead peer cannot overflow.
                s.Rto = Math.Min(s.Rto + (noDelay == 0 ? step : step / 2), KcpRttEstimator.MaxRto);
                s.ResendAt = current + (uint)s.Rto;
                timedOut = true;
            }
            else if (s.Skipped >= resendAfterSkips && s.Transmissions <= FastResendTransmissionLimit)
            {
                s.Skipped = 0;
                s.ResendAt = current + (uint)s.Rto;
                fastResent = true;
            }
            else
            {
                continue;
            }

            s.Transmissions++;
            s.Timestamp = current;
            Write(new KcpHeader(Conversation, KcpCommand.Push, s.Fragment, window, s.Timestamp, s.SerialNumber, receiveNext, (uint)s.Length), s.Payload);
            if (s.Transmissions >= DeadLink)
            {
                IsDead = true;
            }
        }

        if (CongestionControl)
        {
            ShrinkCongestionWindow(fastResent, timedOut);
        }
    }

    private void ShrinkCongestionWindow(bool fastResent, bool timedOut)
    {
        var mss = Mss;
        if (fastResent)
        {
            var inFlight = (int)(sendNext - sendUna);
            slowStartThreshold = Math.Max(inFlight / 2, MinSlowStartThreshold);
            congestionWindow = slowStartThreshold + FastResend;
            congestionBytes = congestionWindow * mss;
        }

        if (timedOut)
        {
            slowStartThreshold = Math.Max(congestionWindow / 2, MinSlowStartThreshold);
            congestionWindow = 1;
            congestionBytes = mss;
        }

        if (congestionWindow < 1)
        {
            congestionWindow = 1;
            congestionBytes = mss;
        }
    }

    private void Write(KcpHeader header, ReadOnlySpan<byte> payload)
    {
        if (datagramLength + HeaderSize + payload.Length > mtu)
        {
            EmitDatagram();
        }

        header.Write(datagram.AsSpan(datagramLength));
        payload.CopyTo(datagram.AsSpan(datagramLength + HeaderSize));
        datagramLength += HeaderSize + payload.Length;
    }

    private void EmitDatagram()
    {
        if (datagramLength > 0)
        {
            var length = datagramLength;
            datagramLength = 0;
            output(datagram.AsSpan(0, length));
        }
    }
}
