namespace Engine.Platform.Simulated;

/// <summary>
/// Development settings of the simulated account library: how each kind of request is answered and
/// how long the answer takes. Read when a request arrives, so they may change during a run.
/// </summary>
public sealed class SimulatedAccountOptions
{
    private double delaySeconds = 0.5;

    /// <summary>Real seconds (on the engine's clock) between a request and its answer; zero answers on the next frame.</summary>
    public double DelaySeconds
    {
        get => delaySeconds;
        set
        {
            if (value < 0 || double.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the answer delay must be zero or more");
            }

            delaySeconds = value;
        }
    }

    public SimulatedOutcome Login { get; set; }

    public SimulatedOutcome LoginOneButton { get; set; }

    public SimulatedOutcome LoginByRole { get; set; }

    public SimulatedVerification NameVerify { get; set; } = SimulatedVerification.GameSuccess;

    /// <summary>The payload of "NVGameSuccess".</summary>
    public string GameSuccessInfo { get; set; } = "adult";
}
