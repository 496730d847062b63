namespace AD.Simulated;

/// <summary>An ad the service has filled and handed over. Inline formats hold resources until released.</summary>
public sealed class LoadedAd : IDisposable
{
    private readonly AdSdk sdk;

    internal LoadedAd(AdSdk sdk, AdRequest request)
    {
        this.sdk = sdk;
        Request = request;
    }

    public AdRequest Request { get; }

    public AdFormat Format => Request.Format;

    public string PlacementId => Request.PlacementId;

    /// <summary>How many times the ad was put on screen.</summary>
    public int ShowCount { get; private set; }

    public bool IsReleased { get; private set; }

    /// <summary>Gives the ad's resources back to the service; releasing again does nothing.</summary>
    public void Dispose()
    {
        if (IsReleased)
        {
            return;
        }

        IsReleased = true;
        sdk.Released(this);
    }

    internal void MarkShown() => ShowCount++;
}
