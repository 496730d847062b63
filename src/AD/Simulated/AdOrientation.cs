namespace AD.Simulated;

/// <summary>The screen orientation a video ad is requested for.</summary>
public enum AdOrientation
{
    Vertical,
    Horizontal,
}
