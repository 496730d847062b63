using Engine.Core;
using Engine.Platform;
using Engine.Tweening;

namespace DemoLogic;

/// <summary>
/// The sample game's root component: says that the logic module runs and greets the player. Like a
/// real game it hooks into the runtime (focus and scene events, a repeating task, a long tween) and
/// never lets go: the runtime must drop all of that when the module is unloaded.
/// </summary>
public sealed class DemoCanvas : Behaviour
{
#if NEXT_RELEASE
    public const string StartedLine = "DemoLogic: the next release of the game logic has started";
#else
    public const string StartedLine = "DemoLogic: the game logic has started";
#endif

    private int focusChanges;
    private int scenesSeen;
    private int beats;
    private float glow;

    protected override void Start()
    {
        Logger.Info(StartedLine);
        Log.Debug("DemoLogic: runtime library reached, " + UtilsExtend.NumShow(123456L));
        Application.FocusChanged += _ => focusChanges++;
        SceneManager.SceneLoaded += (_, _) => scenesSeen++;
        TaskHelper.NewRoundTask(1000, _ => beats++);
        Tweens.To(() => glow, value => glow = value, 1f, 3600f);
    }
}
