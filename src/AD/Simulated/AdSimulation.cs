namespace AD.Simulated;

/// <summary>How the simulated service behaves: how long it takes (real engine seconds) and what it refuses.</summary>
public sealed class AdSimulation
{
    public double StartSeconds { get; set; } = 0.5;

    public double LoadSeconds { get; set; } = 1.0;

    /// <summary>How long a full-screen ad stays on screen before it counts as played.</summary>
    public double PlaySeconds { get; set; } = 5.0;

    /// <summary>When set, starting fails with this message.</summary>
    public string? StartFailure { get; set; }

    /// <summary>When set, every load fails with this message (no ad to fill the placement).</summary>
    public string? LoadFailure { get; set; }
}
