/// <summary>
/// The clock readings a frame animation stores and compares (floats, as the animations keep them).
/// Two things keep them exact. A float reading of the engine's clock loses resolution as uptime
/// grows (4 ms after ten hours), so readings count from an origin of the animation's own, read from
/// the engine's clock in double and moved up to the last reading whenever readings grow large: they
/// keep a resolution of a few microseconds whatever the uptime. And an interval that is an exact
/// multiple of the step is reached on exactly that step: elapsed time is compared with a tolerance
/// far below a step, which float rounding of the readings and the interval never exceeds.
/// </summary>
internal struct FrameClock
{
    /// <summary>A twentieth of the 20 ms fixed step, a quarter of a display frame at 240 Hz.</summary>
    private const double Tolerance = 0.001;

    /// <summary>Readings stay below this (plus one interval), where a float still resolves 31 microseconds.</summary>
    private const float RebaseAfter = 256f;

    private double origin;

    /// <summary>The engine's clock (<paramref name="seconds"/>, in double) as a reading of this clock.</summary>
    public readonly float Read(double seconds) => (float)(seconds - origin);

    /// <summary>Whether <paramref name="interval"/> seconds lie between the readings <paramref name="last"/> and <paramref name="now"/>.</summary>
    public static bool Reached(float now, float last, float interval) => (double)now - last >= interval - Tolerance;

    /// <summary>Once a stored reading has grown large, the origin moves up to it and it reads 0: the same moment.</summary>
    public void Rebase(ref float reading)
    {
        if (reading >= RebaseAfter)
        {
            origin += reading;
            reading = 0;
        }
    }
}
