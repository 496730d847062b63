/*
 * Folds integer round-trip samples into a running mean and deviation; until the first sample
 * arrives, Rto keeps the value it was given.
 */
namespace Engine.Net.Kcp;

/// <summary>
/// The smoothed round-trip estimate and the retransmission timeout derived from it, in milliseconds.
/// </summary>
internal sealed class KcpRttEstimator
{
    public const int MaxRto = 60_000;

    public KcpRttEstimator(int initialRto) => Rto = initialRto;

    public int SmoothedRtt { get; private set; }

    public int Variance { get; private set; }

    public int Rto { get; set; }

    public void AddSample(int rtt, int interval, int minRto)
    {
        if (SmoothedRtt == 0)
        {
            SmoothedRtt = rtt;
            Variance = rtt / 2;
        }
        else
        {
            Variance = (3 * Variance + Math.Abs(rtt - SmoothedRtt)) / 4;
            SmoothedRtt = Math.Max(1, (7 * SmoothedRtt + rtt) / 8);
        }

        // A first sample of 80 with interval 100 gives variance 40, hence 80 + max(100, 160) =
        // 240.
        Rto = Math.Clamp(SmoothedRtt + Math.Max(interval, 4 * Variance), minRto, MaxRto);
    }
}
