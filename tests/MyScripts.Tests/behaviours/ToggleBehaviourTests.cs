/*
 * Checks the components that react to a Toggle by switching objects on and off or by recolouring
 * graphics and text. MakeToggle builds each toggle on an inactive object, lets the test add and
 * fill the components, and only then activates it. The tests then change IsOn and look at the
 * targets. Timing matters: ToggleColorChange reacts only after a first scene step, while the other
 * components react as soon as the object is active.
 */
using Engine.Core;
using Engine.UI;
using Testing.Scenes;

namespace MyScripts.Tests.behaviours;

public class ToggleBehaviourTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 0.5f);

    private readonly UIScene scene = new();

    [Fact]
    public void Active_states_follow_changes_but_not_the_first_state()
    {
        var one = new SceneObject("One");
        var many = new[] { new SceneObject("A"), new SceneObject("B") };
        var toggle = MakeToggle(isOn: false, obj =>
        {
            obj.AddComponent<ToggleChange_BottomUI>().Object = one;
            obj.AddComponent<ToggleChange_BottomUIs>().Objects = many;
        });
        // The toggle starts off, yet the targets stay active: the starting state is not applied to
        // them.
        Assert.True(one.ActiveSelf);
        Assert.All(many, o => Assert.True(o.ActiveSelf));

        // The toggle is already off, so it must go on first for the next line to be a change.
        toggle.IsOn = true;
        toggle.IsOn = false;
        Assert.False(one.ActiveSelf);
        Assert.All(many, o => Assert.False(o.ActiveSelf));

        toggle.IsOn = true;
        Assert.True(one.ActiveSelf);
        Assert.All(many, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void Colour_change_listens_from_its_first_run()
    {
        var graphics = new Graphic[] { scene.Box("G1", null, 0, 0, 10, 10), scene.Box("G2", null, 20, 0, 10, 10) };
        ToggleColorChange colours = null!;
        var toggle = MakeToggle(isOn: false, obj =>
        {
            colours = obj.AddComponent<ToggleColorChange>();
            colours.on = Red;
            colours.off = Blue;
            colours.gs = graphics;
        });

        // No step has run yet, so the component is not listening and the graphics keep their
        // white.
        toggle.IsOn = true;
        Assert.All(graphics, g => Assert.Equal(Color.White, g.Color));

        scene.Step();
        toggle.IsOn = false;
        Assert.All(graphics, g => Assert.Equal(Blue, g.Color));
        toggle.IsOn = true;
        Assert.All(graphics, g => Assert.Equal(Red, g.Color));
        // A direct call paints the given state even though the toggle itself is still on.
        colours.Notify(false);
        Assert.All(graphics, g => Assert.Equal(Blue, g.Color));
    }

    [Fact]
    public void Default_colours_are_white_and_no_graphics_is_nothing()
    {
        var graphic = scene.Box("G", null, 0, 0, 10, 10);
        // Red makes the white visible as something the component wrote; it is set again below to
        // prove the same for switching off.
        graphic.Color = Red;
        var toggle = MakeToggle(isOn: false, obj => obj.AddComponent<ToggleColorChange>().gs = [graphic]);
        MakeToggle(isOn: false, obj => obj.AddComponent<ToggleColorChange>()).IsOn = true;
        scene.Step();

        toggle.IsOn = true;
        Assert.Equal(Color.White, graphic.Color);
        graphic.Color = Red;
        toggle.IsOn = false;
        Assert.Equal(Color.White, graphic.Color);
    }

    [Fact]
    public void Text_colour_follows_the_toggle()
    {
        var text = scene.Rect("Label", null, 0, 0, 100, 20).SceneObject.AddComponent<Text>();
        var toggle = MakeToggle(isOn: true, obj =>
        {
            var change = obj.AddComponent<ToggleTextChange>();
            change.on = Red;
            change.text = text;
        });
        // The toggle starts on, but the text is not red: only a later change colours it.
        Assert.Equal(Color.White, text.Color);

        toggle.IsOn = false;
        // Only the on colour was set, so switching off writes the default Color value, not white
        // as ToggleColorChange does.
        Assert.Equal(default, text.Color);
        toggle.IsOn = true;
        Assert.Equal(Red, text.Color);
    }

    /// <summary>A toggle whose object gets the components of <paramref name="addBehaviours"/> before it is created.</summary>
    private Toggle MakeToggle(bool isOn, Action<SceneObject> addBehaviours)
    {
        var rect = scene.Rect("Toggle", null, 600, 300, 50, 50, active: false);
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        // The starting state is set silently, so it is not announced as a change.
        toggle.SetIsOnWithoutNotify(isOn);
        addBehaviours(rect.SceneObject);
        // Activation comes last so that the components find their fields filled when they wake.
        rect.SceneObject.SetActive(true);
        return toggle;
    }
}
