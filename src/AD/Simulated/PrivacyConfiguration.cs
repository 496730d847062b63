namespace AD.Simulated;

/// <summary>What the service may collect about the device and how it may target ads; unset members keep these defaults.</summary>
public sealed class PrivacyConfiguration
{
    public bool CanUsePhoneState { get; init; } = true;

    public bool CanUseLocation { get; init; } = true;

    public bool CanUsePermissionRecordAudio { get; init; }

    /// <summary>The location to report when the device's own may not be used.</summary>
    public double Latitude { get; init; }

    public double Longitude { get; init; }

    public bool MediationLimitPersonalAds { get; init; }

    public bool MediationProgrammaticRecommend { get; init; } = true;

    public bool MediationForbidCaid { get; init; }
}
