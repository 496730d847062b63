namespace Engine.Platform.Simulated;

/// <summary>How the simulated account library answers a login request.</summary>
public enum SimulatedOutcome
{
    /// <summary>"LoginSuccess" with the account's id.</summary>
    Succeed,

    /// <summary>"LoginFailed" with <see cref="SimulatedAccountLibrary.FailReason"/>.</summary>
    Fail,

    /// <summary>"LoginFailed" with <see cref="SimulatedAccountLibrary.CancelReason"/>, as when the player closes the login page.</summary>
    Cancel,
}
