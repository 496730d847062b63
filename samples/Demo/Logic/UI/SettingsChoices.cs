using Demo.Net;
using Demo.World;

namespace Demo.UI;

/// <summary>
/// What the settings window's buttons change: the joystick, the transport and the hero's name, each
/// stored at once and shown where it shows; a new transport or name starts the chat again. Main
/// thread only, as the interface's events are.
/// </summary>
public sealed class SettingsChoices(DemoSettings stored, HudView hud, SettingsView view, HeroController hero, ChatLifecycle chat)
{
    /// <summary>Shows the stored choices in the window and follows its buttons from now on.</summary>
    public void Attach()
    {
        view.ShowChoices(stored.Joystick, stored.Transport);
        view.JoystickSwitched += SwitchJoystick;
        view.NetworkSwitched += SwitchTransport;
        view.RenameAsked += Rename;
    }

    private void SwitchJoystick()
    {
        var next = stored.Joystick == JoystickKind.Floating ? JoystickKind.Fixed : JoystickKind.Floating;
        stored.UseJoystick(next);
        hud.UseJoystick(next, hero.Steer);
        view.ShowChoices(next, stored.Transport);
        Toast.Show(next == JoystickKind.Floating ? "浮动摇杆 · floating joystick" : "固定摇杆 · fixed joystick");
    }

    private void SwitchTransport()
    {
        var next = stored.Transport == Transport.Tcp ? Transport.Kcp : Transport.Tcp;
        stored.UseTransport(next);
        view.ShowChoices(stored.Joystick, next);
        chat.Restart(next, stored.HeroName);
        Toast.Show("网络 · network: " + next.ToString().ToUpperInvariant());
    }

    private void Rename()
    {
        stored.Rename(UtilsExtend.RandomName(UtilsExtend.RandomRange(0, 2) == 0));
        hud.ShowName(stored.HeroName);
        view.Refresh();
        chat.Restart(stored.Transport, stored.HeroName);
    }
}
