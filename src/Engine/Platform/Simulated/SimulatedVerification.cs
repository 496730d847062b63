namespace Engine.Platform.Simulated;

/// <summary>Which answer the simulated account library gives to a name verification.</summary>
public enum SimulatedVerification
{
    /// <summary>"NVLoginSuccess", no payload.</summary>
    LoginSuccess,

    /// <summary>"NVUserSuccess", no payload.</summary>
    UserSuccess,

    /// <summary>"NVGameSuccess" with <see cref="SimulatedAccountOptions.GameSuccessInfo"/>.</summary>
    GameSuccess,

    /// <summary>"NVFail", no payload.</summary>
    Fail,
}
