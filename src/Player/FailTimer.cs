using Engine.Core;
using Engine.Platform;
using ILRuntimeAdapter;

namespace Player;

/// <summary>
/// Gives up on a boot that cannot go on: once the launcher's failure has stood for a given number of
/// real seconds without a successful retry, logs the reason as an error and quits with
/// <see cref="PlayerExitCodes.NotStarted"/>. It lives in the launcher scene, so a boot that reaches
/// the main scene takes it away.
/// </summary>
internal sealed class FailTimer : Behaviour
{
    private float? failedAt;

    public double Seconds { get; set; }

    protected override void Update()
    {
        if (BootFailure.Of(EngineContext.Current).Reason is not { } reason)
        {
            failedAt = null;
            return;
        }

        failedAt ??= Time.RealTimeSinceStartup;
        if (Time.RealTimeSinceStartup - failedAt.Value >= Seconds && !Application.IsQuitRequested)
        {
            Logger.Error($"Player: the game could not start (gave up after {Seconds} s): {reason}");
            Application.Quit(PlayerExitCodes.NotStarted);
        }
    }
}
