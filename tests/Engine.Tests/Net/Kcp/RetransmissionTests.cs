/*
 * Drives KcpSession with a clock stepped by hand, passing the time to Flush, Update and Input, and
 * checks when an unacknowledged segment is sent again and when the link is given up. The sessions
 * write into a Wire whose datagrams are cleared once looked at, so that what it holds next is
 * newly sent. The round-trip estimator is checked on its own, without a session.
 */
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

public class RetransmissionTests
{
    private const int Mss = 1376;

    /// <summary>
    /// The rows fit rto = srtt + max(interval, 4 * variance), held between the min rto and 60,000.
    /// A first sample becomes srtt, and half of it the variance. A 200 after a 100 gives variance
    /// (3 * 50 + 100) / 4 = 62 and srtt (7 * 100 + 200) / 8 = 112, so rto = 112 + 248 = 360.
    /// </summary>
    public static TheoryData<int[], int, int, int, int, int> RttSamples => new()
    {
        // samples, interval, min rto => srtt, variance, rto
        { [100], 100, 100, 100, 50, 300 },
        { [100, 200], 100, 100, 112, 62, 360 },
        { [10], 100, 100, 10, 5, 110 },
        { [1], 30, 100, 1, 0, 100 },
        { [80_000], 100, 100, 80_000, 40_000, 60_000 },
    };

    [Theory]
    [MemberData(nameof(RttSamples))]
    public void Rtt_estimate_and_rto(int[] samples, int interval, int minRto, int srtt, int variance, int rto)
    {
        var estimator = new KcpRttEstimator(200);
        foreach (var sample in samples)
        {
            estimator.AddSample(sample, interval, minRto);
        }

        Assert.Equal((srtt, variance, rto), (estimator.SmoothedRtt, estimator.Variance, estimator.Rto));
    }

    [Theory]
    // No-delay 0: the first deadline carries rto/8 extra, and each timeout doubles the segment's rto.
    [InlineData(0, new uint[] { 0, 225, 625, 1425, 3025 })]
    // Otherwise: no extra, and each timeout adds half a step.
    [InlineData(1, new uint[] { 0, 200, 500, 950, 1625 })]
    public void Timeout_resends_back_off(int noDelay, uint[] expectedSendTimes)
    {
        var wire = new Wire();
        var session = new KcpSession(1, wire.Output) { NoDelay = noDelay, CongestionControl = false, Rto = 200 };
        session.Send("x"u8);
        var sendTimes = new List<uint>();
        // One flush per millisecond makes each recorded time the exact deadline. With no-delay 0
        // the gaps are 200 + 25, 400, 800 and 1600; with 1 they are 200, 300, 450 and 675.
        for (uint now = 0; now <= expectedSendTimes[^1]; now++)
        {
            session.Flush(now);
            if (wire.Datagrams.Count > 0)
            {
                sendTimes.Add(now);
                wire.Datagrams.Clear();
            }
        }

        Assert.Equal(expectedSendTimes, sendTimes);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(0, false)]
    public void A_segment_skipped_by_enough_later_acks_is_resent_before_its_timeout(int fastResend, bool resent)
    {
        var toReceiver = new Wire();
        var toSender = new Wire();
        var sender = new KcpSession(1, toReceiver.Output) { CongestionControl = false, FastResend = fastResend };
        var receiver = new KcpSession(1, toSender.Output);
        sender.Send(new byte[4 * Mss]);
        sender.Flush(0);
        var datagrams = toReceiver.Datagrams.ToArray(); // sn 0 to 3, one per datagram
        toReceiver.Datagrams.Clear();
        // Two acks pass over sn 0, which reaches a fast-resend limit of 2 but not one of 3; a
        // limit of 0 turns the fast resend off.
        for (var sn = 1; sn <= 2; sn++)
        {
            // sn 0 is lost; each later ack comes in its own datagram.
            receiver.Input(datagrams[sn], (uint)(10 * sn));
            receiver.Flush((uint)(10 * sn));
            toSender.DeliverTo(sender, (uint)(10 * sn + 5));
        }

        sender.Flush(30);

        var pushes = toReceiver.Segments(KcpCommand.Push);
        Assert.Equal(resent ? [0u] : [], pushes.Select(p => p.Header.SerialNumber));
    }

    [Fact]
    public void The_link_is_dead_once_a_segment_has_been_sent_dead_link_times()
    {
        var wire = new Wire();
        var session = new KcpSession(1, wire.Output) { CongestionControl = false };
        session.Send("x"u8);
        var transmissions = 0;
        uint now = 0;
        session.Update(now);
        while (transmissions < 20)
        {
            Assert.False(session.IsDead);
            // Jumps to the time the session asks for, but by at least 1 ms, so the loop moves on
            // even if Check returns the current time.
            now = Math.Max(session.Check(now), now + 1);
            session.Update(now);
            // Whatever the first Update sent is still on the wire, so the first pass counts it
            // too.
            transmissions += wire.Segments(KcpCommand.Push).Count;
            wire.Datagrams.Clear();
        }

        Assert.True(session.IsDead);
        Assert.Equal(20, transmissions);
    }
}
