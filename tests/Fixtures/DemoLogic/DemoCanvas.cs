using Engine.Core;

namespace DemoLogic;

/// <summary>The sample game's root component: says that the logic module runs and greets the player.</summary>
public sealed class DemoCanvas : Behaviour
{
    public const string StartedLine = "DemoLogic: the game logic has started";

    protected override void Start()
    {
        Logger.Info(StartedLine);
        Log.Debug("DemoLogic: runtime library reached, " + UtilsExtend.NumShow(123456L));
    }
}
