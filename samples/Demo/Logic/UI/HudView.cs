using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Demo.UI;

/// <summary>
/// The heads-up display: the hero's name and gold (compact, once with Latin and once with Chinese
/// units), the bag and settings buttons, the attack button with its hint to hold it, and the two
/// joysticks, of which the settings show one.
/// </summary>
public sealed class HudView : Behaviour
{
    public Text? nameText;
    public Text? goldText;
    public Text? goldChineseText;
    public Button? bagButton;
    public Button? settingsButton;
    public SceneObject? badge;
    public BtnPress? attack;
    public SceneObject[] holdHint = [];
    public MoveStick? floatingStick;
    public StaticMoveStick? fixedStick;

    public void ShowName(string heroName) => nameText!.Content = heroName;

    public void ShowGold(long gold)
    {
        goldText!.Content = UtilsExtend.NumShow(gold);
        goldChineseText!.Content = UtilsExtend.NumShowChinese(gold);
    }

    /// <summary>Shows the chosen joystick and steers with it; the other one is hidden and lets go.</summary>
    public void UseJoystick(JoystickKind kind, Action<Vector2> steer)
    {
        var floating = floatingStick!;
        var fixedOne = fixedStick!;
        floating.dragDirection = steer;
        floating.onEndDrag = () => steer(Vector2.Zero);
        fixedOne.dragDirection = steer;
        fixedOne.onEndDrag = () => steer(Vector2.Zero);
        floating.SetOpen(kind == JoystickKind.Floating);
        floating.Transform.Parent!.SceneObject.SetActive(kind == JoystickKind.Floating);
        fixedOne.SceneObject.SetActive(kind == JoystickKind.Fixed);
        steer(Vector2.Zero);
    }

    public void ShowHoldHint(bool shown)
    {
        foreach (var part in holdHint)
        {
            part.SetActive(shown);
        }
    }

    /// <summary>Holding the attack button swings every <paramref name="gapMills"/> milliseconds.</summary>
    public void OnAttack(Action swing, long gapMills) => attack!.OnPressStart(swing, gapMills);
}
