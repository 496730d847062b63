/*
 * Cuts outgoing data into segments and decides when each is transmitted. Send fills sendQueue;
 * Flush, run by Update on its interval or called directly, writes acknowledgements and window
 * messages, moves segments into sendBuffer as far as the windows allow, and transmits those that
 * are new or due. Write packs everything into one shared buffer, which EmitDatagram passes to the
 * output callback. Input steers this through remoteWindow, sendUna and the skip counts.
 */
namespace Engine.Net.Kcp;

public sealed partial class KcpSession
{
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
            // A segment in sendQueue has not been transmitted, so it can still grow. With an mss
            // of 1,000 and a tail of 900, sending 250 bytes puts 100 here and 150 in a new
            // segment.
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

        // Rounds up, so 2,500 bytes at an mss of 1,000 make 3 pieces. The minimum of 1 lets an
        // empty message travel as one empty segment.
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
            // Three pieces are numbered 2, 1, 0; the receiver learns the piece count from the
            // first and the end from the 0.
            segment.Fragment = StreamMode ? (byte)0 : (byte)(count - i - 1);
            sendQueue.AddLast(segment);
            data = data[piece.Length..];
        }

        return accepted;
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
            // Advancing from the old deadline keeps the rhythm despite late calls: due at 1,000
            // with interval 100, a call at 1,030 sets 1,100. A call at 1,250 is past that too, so
            // the next is 1,350 and missed flushes are not made up.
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
        // Widened to long because Math.Abs throws on int.MinValue, which a wrapped difference can
        // be.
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
        // Read once, so all segments of this flush advertise the same free room.
        var window = UnusedWindow;
        for (var i = 0; i < ackCount; i++)
        {
            Write(new KcpHeader(Conversation, KcpCommand.Ack, 0, window, ackTimestamps[i], ackSerials[i], receiveNext, 0), default);
        }

        ackCount = 0;
        // Must come before the test below, since it is what raises askWindowPending.
        ScheduleWindowProbe();
        if (askWindowPending)
        {
            Write(new KcpHeader(Conversation, KcpCommand.WindowProbe, 0, window, 0, 0, receiveNext, 0), default);
        }

        if (windowReopened && KcpTime.Diff(current, tellReopenedUntil) >= 0)
        {
            windowReopened = false;
        }

        if (tellWindowPending || windowReopened)
        {
            Write(new KcpHeader(Conversation, KcpCommand.WindowTell, 0, window, 0, 0, receiveNext, 0), default);
        }

        askWindowPending = false;
        tellWindowPending = false;
        // Runs before SendInFlight so that newly admitted segments leave in this same flush.
        MoveQueuedIntoFlight();
        SendInFlight(window);
        EmitDatagram();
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
            // Slow start: one more segment for each datagram that advances sendUna.
            congestionWindow++;
            congestionBytes += mss;
        }
        else
        {
            congestionBytes = Math.Max(congestionBytes, mss);
            // Past the threshold, growth gathers in bytes: with an mss of 1,000 and 4,000 bytes,
            // one call adds 250 + 62. The window moves only once the total covers another whole
            // segment.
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

        // The first flush that sees a zero window only starts the timer. Probes then follow after
        // waits of 5,000, 7,500 and 11,250 ms, growing by half up to the limit.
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

        // The limit counts serials from sendUna, not segments: with sendUna 10 and limit 32, the
        // last serial admitted is 41, even if some in between are already acknowledged.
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
                // With both timeouts at 200, successive resends wait 400 then 800 when noDelay is
                // 0, otherwise 300 then 450.
                var step = Math.Max(s.Rto, rtt.Rto);
                // Bounded so that the backoff of a long-dead peer cannot overflow.
                s.Rto = Math.Min(s.Rto + (noDelay == 0 ? step : step / 2), KcpRttEstimator.MaxRto);
                s.ResendAt = current + (uint)s.Rto;
                timedOut = true;
            }
            else if (s.Skipped >= resendAfterSkips && s.Transmissions <= FastResendTransmissionLimit)
            {
                // Clearing the count means a full set of new skips is needed before the next fast
                // resend; unlike a timeout, this leaves the segment's Rto as it was.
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

        // Done after the loop, so a loss seen now limits what the next flush admits, not what this
        // one has sent.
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
            // With 20 serials outstanding and FastResend 2, the threshold becomes 10 and the
            // window 12.
            var inFlight = (int)(sendNext - sendUna);
            slowStartThreshold = Math.Max(inFlight / 2, MinSlowStartThreshold);
            congestionWindow = slowStartThreshold + FastResend;
            congestionBytes = congestionWindow * mss;
        }

        // Comes second so that a timeout overrides a fast resend in the same flush: the window
        // ends at 1, with the threshold taken from the value just set above.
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
        // Segments are not split across datagrams; one that would pass the MTU first pushes out
        // what is already packed.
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
            // Cleared before the callback, so even if output throws, the next write starts an
            // empty datagram.
            datagramLength = 0;
            output(datagram.AsSpan(0, length));
        }
    }
}
