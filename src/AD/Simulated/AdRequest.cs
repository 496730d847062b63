namespace AD.Simulated;

/// <summary>One load request as the service received it.</summary>
public readonly record struct AdRequest(AdFormat Format, string PlacementId, AdOrientation Orientation, bool UseMediation);
