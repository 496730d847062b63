using System.Collections;
using Engine.Core;
using Engine.Platform;

namespace Player;

/// <summary>Quits the application a given number of real seconds after it first runs.</summary>
internal sealed class QuitTimer : Behaviour
{
    public double Seconds { get; set; }

    protected override void Start() => StartRoutine(QuitLater());

    private IEnumerator QuitLater()
    {
        yield return new WaitForRealSeconds((float)Seconds);
        Logger.Info($"Quitting {Seconds} s after the main scene loaded");
        Application.Quit();
    }
}
