/*
 * Checks how two stream-mode sessions get going again after the receiver's window has closed. The
 * constructor brings both to that state: the receiver holds four unread segments, and the sender
 * knows of the zero window and has two more segments waiting. From there the tests step the clock
 * and look at window probes from the sender and window tells from the receiver. Each direction has
 * its own Wire, and nothing crosses until a test calls DeliverTo.
 */
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

public class WindowProbeTests
{
    private const int Mss = 1376;

    private readonly Wire toReceiver = new();
    private readonly Wire toSender = new();
    private readonly KcpSession sender;
    private readonly KcpSession receiver;

    public WindowProbeTests()
    {
        sender = new KcpSession(1, toReceiver.Output) { CongestionControl = false, StreamMode = true };
        receiver = new KcpSession(1, toSender.Output) { ReceiveWindow = 4, StreamMode = true };

        // Fill the receiver's window; its application reads nothing, so its acks advertise 0.
        sender.Send(new byte[4 * Mss]);
        sender.Flush(0);
        toReceiver.DeliverTo(receiver, 0);
        receiver.Flush(0);
        Assert.All(toSender.Segments(KcpCommand.Ack), a => Assert.Equal(0, a.Header.Window));
        toSender.DeliverTo(sender, 0);
        // These two segments take sn 4 and 5, after the four already delivered, and cannot leave
        // while the window is 0.
        sender.Send(new byte[2 * Mss]);
    }

    [Fact]
    public void A_sender_facing_a_zero_window_holds_its_data_and_probes_after_5_s()
    {
        // The wait of 5,000 ms starts with the first flush that sees the zero window, at 1, so the
        // probe is due at 5,001.
        var probes = FlushEveryMillisecond(1, 5_010);

        Assert.Equal([5_001u], probes);
        Assert.Empty(toReceiver.Segments(KcpCommand.Push));
    }

    [Fact]
    public void Unanswered_probes_back_off_by_half_up_to_120_s()
    {
        var probes = FlushEveryMillisecond(1, 700_000);

        var gaps = probes.Zip(probes.Skip(1), (a, b) => (int)(b - a));
        // Each wait is the last one plus its half in whole milliseconds: 16,875 + 8,437 = 25,312.
        // After 85,428 the sum would be 128,142, so the cap of 120,000 holds from there on.
        Assert.Equal([7_500, 11_250, 16_875, 25_312, 37_968, 56_952, 85_428, 120_000, 120_000, 120_000], gaps);
    }

    [Fact]
    public void A_probe_is_answered_by_a_window_tell()
    {
        // Stops 1 ms before the probe is due, because the helper removes probes from the wire and
        // this one has to be delivered.
        FlushEveryMillisecond(1, 5_000);
        sender.Flush(5_001);
        Assert.Single(toReceiver.Segments(KcpCommand.WindowProbe));
        toReceiver.DeliverTo(receiver, 5_001);
        receiver.Flush(5_001);

        var tell = Assert.Single(toSender.Segments(KcpCommand.WindowTell));
        Assert.Equal(0, tell.Header.Window);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_receiver_whose_full_queue_drains_tells_its_window_until_new_data_shows_the_sender_heard(bool firstTellLost)
    {
        // Reading all four segments at once takes the free window from 0 back to 4, which is what
        // sets off the tell.
        Assert.Equal(4 * Mss, receiver.Receive(new byte[8 * Mss]));
        receiver.Flush(20);
        var tell = Assert.Single(toSender.Segments(KcpCommand.WindowTell));
        Assert.Equal(4, tell.Header.Window);
        var heardAt = 20u;
        if (firstTellLost)
        {
            toSender.Datagrams.Clear();
            // Nothing has arrived since the first tell, so 30 ms later it is sent again.
            receiver.Flush(50);
            Assert.Equal(4, Assert.Single(toSender.Segments(KcpCommand.WindowTell)).Header.Window);
            heardAt = 50;
        }

        toSender.DeliverTo(sender, heardAt);
        sender.Flush(heardAt + 1);
        Assert.Equal([4u, 5u], toReceiver.Segments(KcpCommand.Push).Select(p => p.Header.SerialNumber));

        // New data proves that the sender has heard of the open window, so the flush a further 28
        // ms on carries no tell.
        toReceiver.DeliverTo(receiver, heardAt + 2);
        receiver.Flush(heardAt + 30);
        Assert.Empty(toSender.Segments(KcpCommand.WindowTell));
    }

    [Fact]
    public void A_sender_with_nothing_more_hears_the_repeated_tell_only_until_its_own_probe_would_be_due()
    {
        receiver.Receive(new byte[8 * Mss]);
        var tells = new List<uint>();
        for (uint now = 20; now <= 20_000; now += 30)
        {
            receiver.Flush(now);
            if (toSender.Segments(KcpCommand.WindowTell).Count > 0)
            {
                tells.Add(now);
            }

            toSender.Datagrams.Clear();
        }

        // The flushes fall on 20, 50, 80 and so on, so the bounds leave room for a last tell
        // between 4,910 and 5,000, close to the sender's 5,000 ms probe wait.
        Assert.InRange(tells[^1], 4_900u, 5_020u);
    }

    /// <summary>
    /// Flushes the sender at each millisecond from first to last, both included, and returns the
    /// times at which a probe went out.
    /// </summary>
    private List<uint> FlushEveryMillisecond(uint from, uint to)
    {
        var probes = new List<uint>();
        for (var now = from; now <= to; now++)
        {
            sender.Flush(now);
            if (toReceiver.Segments(KcpCommand.WindowProbe).Count > 0)
            {
                probes.Add(now);
            }

            // Byte 4 of a datagram is the command of its first segment. Probes are removed so that
            // each is counted once, while pushes stay for the caller to check.
            toReceiver.Datagrams.RemoveAll(d => d[4] == (byte)KcpCommand.WindowProbe);
        }

        return probes;
    }
}
