using Engine.Core;
using Engine.UI;

namespace Demo.UI;

/// <summary>
/// The settings and debug window: what the sample knows about itself (device grade, release, network
/// state, the bag's recycling) and buttons to switch the joystick and the transport and to draw a new name.
/// </summary>
public sealed class SettingsView : Behaviour
{
    public Text? infoText;
    public Button? joystickButton;
    public Text? joystickLabel;
    public Button? networkButton;
    public Text? networkLabel;
    public Button? renameButton;
    public Button? closeButton;

    private Func<string>? describe;
    private TaskHelper.GameTaskCell? refresh;

    public event Action? JoystickSwitched;

    public event Action? NetworkSwitched;

    public event Action? RenameAsked;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Opens the window; the text is refreshed twice a second while it is open.</summary>
    public void Open(Func<string> description)
    {
        describe = description;
        SceneObject.SetActive(true);
        Refresh();
        refresh?.Cancel();
        refresh = TaskHelper.NewRoundTask(500, _ => Refresh());
    }

    public void Close()
    {
        refresh?.Cancel();
        refresh = null;
        SceneObject.SetActive(false);
    }

    public void ShowChoices(JoystickKind joystick, Net.Transport transport)
    {
        joystickLabel!.Content = joystick == JoystickKind.Floating ? "摇杆 Joystick: floating" : "摇杆 Joystick: fixed";
        networkLabel!.Content = "网络 Network: " + transport.ToString().ToUpperInvariant();
    }

    public void Refresh()
    {
        if (describe is not null && IsOpen)
        {
            infoText!.Content = describe();
        }
    }

    protected override void Awake()
    {
        joystickButton?.OnClick.AddListener(() => JoystickSwitched?.Invoke());
        networkButton?.OnClick.AddListener(() => NetworkSwitched?.Invoke());
        renameButton?.OnClick.AddListener(() => RenameAsked?.Invoke());
        closeButton?.OnClick.AddListener(Close);
    }

    protected override void OnDestroy() => refresh?.Cancel();
}
