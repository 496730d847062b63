namespace Engine.Net.Kcp;

/// <summary>
/// Times and serial numbers are unsigned 32-bit counters that wrap; they are only ever compared by
/// their signed difference, which stays right across the wrap.
/// </summary>
internal static class KcpTime
{
    /// <summary>Positive when <paramref name="later"/> is after <paramref name="earlier"/>.</summary>
    public static int Diff(uint later, uint earlier) => (int)(later - earlier);
}
