using Demo.Net;
using Demo.World;

namespace Demo.UI;

/// <summary>
/// What the settings window's buttons change: the joystick, the transport and the hero's name, each
/// stored at once and shown where it shows; a new transport or name starts the chat again.
/// </summary>
public sealed class SettingsChoices
{
    private readonly DemoSettings stored;
    private readonly HudView hud;
    private readonly SettingsView view;
    private readonly HeroController hero;
    private readonly ChatLifecycle chat;

    private SettingsChoices(DemoSettings stored, HudView hud, SettingsView view, HeroController hero, ChatLifecycle chat)
    {
        this.stored = stored;
        this.hud = hud;
        this.view = view;
        this.hero = hero;
        this.chat = chat;
    }

    /// <summary>Shows the stored choices in <paramref name="view"/> and follows its buttons from now on.</summary>
    public static void Attach(DemoSettings stored, HudView hud, SettingsView view, HeroController hero, ChatLifecycle chat)
    {
        var choices = new SettingsChoices(stored, hud, view, hero, chat);
        view.ShowChoices(stored.Joystick, stored.Transport);
        view.JoystickSwitched += choices.SwitchJoystick;
        view.NetworkSwitched += choices.SwitchTransport;
        view.RenameAsked += choices.Rename;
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
