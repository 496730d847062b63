/*
 * Checks two timing properties of the UDP receive worker: it stays idle while a frame is
 * incomplete, and a burst keeps flowing after a lost window tell. The first test reads the
 * worker's processor time from the kernel by thread name, the second measures gaps between handler
 * calls behind a proxy that drops a datagram. Both write their figures to the test output before
 * asserting the limits.
 */
using System.Diagnostics;
using Testing.Frames;
using Xunit.Abstractions;

namespace MyScripts.Tests.net;

/// <summary>
/// Processor time is summed over all threads of that name in the process, so another test's worker
/// running at the same time would add to the reading.
/// </summary>
[Collection(ProcessorTimeCollection.Name)]
public class UDPNetReceiveWorkerTests : UdpChannelFixture
{
    /// <summary>The worker's thread name as the kernel keeps it.</summary>
    private const string WorkerThread = "UDPNet receive";

    private readonly ITestOutputHelper output;

    public UDPNetReceiveWorkerTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_partial_frame_waiting_for_its_rest_leaves_the_receive_worker_idle_and_the_rest_completes_it()
    {
        var udp = Connect();
        var got = new List<int>();
        udp.RegisterFunc(1, _ => got.Add(1));
        udp.RegisterFunc(2, _ => got.Add(2));
        udp.SendDataToServer([1]);
        Server.WaitForClient();
        var split = WireFrames.Frame(2, "later"u8.ToArray());
        // The second frame is 16 bytes long. Its first 5 hold the whole length and one byte of the
        // id, so the worker knows that 11 bytes are missing.
        Server.Send(WireFrames.Concat(WireFrames.Frame(1, "now"u8.ToArray()), split[..5]));
        Host.StepUntil(() => got.Count == 1);

        // Read after the first message has arrived, so the cost of connecting and decoding is left
        // out.
        var before = ThreadCpuTime.Of(WorkerThread);
        var second = Stopwatch.StartNew();
        while (second.Elapsed < TimeSpan.FromSeconds(1))
        {
            Host.Step();
            Thread.Sleep(10);
        }

        var busy = ThreadCpuTime.Of(WorkerThread) - before;
        output.WriteLine($"receive worker processor time in {second.Elapsed.TotalMilliseconds:F0} ms of waiting: {busy.TotalMilliseconds:F0} ms");
        // A worker spinning on the partial frame would use close to 1000 ms. The kernel counts in
        // 10 ms ticks, so the limit stands at ten ticks.
        Assert.True(busy < TimeSpan.FromMilliseconds(100), $"the receive worker used {busy.TotalMilliseconds} ms of processor time in a second of waiting");

        Server.Send(split[5..]);
        Host.StepUntil(() => got.Count == 2);
        Assert.Equal([1, 2], got);
    }

    [Fact]
    public void A_burst_whose_first_window_tell_is_lost_arrives_whole_without_a_stall()
    {
        using var proxy = new WindowTellDroppingProxy(Server.Port);
        var udp = NewChannel(proxy.Port);
        Host.Step();
        const int Messages = 2000;
        var arrivals = new List<TimeSpan>();
        var clock = Stopwatch.StartNew();
        udp.RegisterFunc(1, _ => arrivals.Add(clock.Elapsed));
        udp.SendDataToServer([1]);
        Server.WaitForClient();

        var frame = WireFrames.Frame(1, WireFrames.Bytes(100, 3));
        // Each frame is 112 bytes, 8 of header and 104 of ciphertext, so the burst comes to
        // 224,000 bytes.
        Server.Send(Enumerable.Repeat(frame, Messages).SelectMany(b => b).ToArray());
        Host.StepUntil(() => arrivals.Count == Messages);

        var longestGap = arrivals.Zip(arrivals.Skip(1), (a, b) => b - a).Max();
        output.WriteLine($"{Messages} messages in {(arrivals[^1] - arrivals[0]).TotalMilliseconds:F1} ms, longest gap {longestGap.TotalMilliseconds:F1} ms");
        Assert.True(longestGap < TimeSpan.FromSeconds(1), $"the burst stalled for {longestGap.TotalMilliseconds} ms");
    }
}
