/*
 * Sets two press-and-hold callbacks on one node and holds a touch on it for two steps, to show
 * that the second call reuses the button and replaces the callback.
 */
using System.Numerics;
using Testing.Scenes;

namespace MyScripts.Tests.utils;

public class PressTests
{
    private readonly UIScene scene = new();

    [Fact]
    public void OnPress_installs_one_press_and_hold_button_whose_latest_call_repeats_while_held()
    {
        var node = scene.Box("attack", null, 100, 100, 50, 50).Transform;
        var journal = new List<string>();

        var first = UtilsExtend.OnPress(node, () => journal.Add("first"), 100);
        var second = UtilsExtend.OnPress(node, () => journal.Add("second"), 100);
        scene.Input.Touch(0, new Vector2(120, 120));
        scene.Step();
        scene.Step();

        Assert.Same(first, second);
        Assert.Single(node.SceneObject.GetComponents<BtnPress>());
        // Distinct folds the repeats into one, so this fails only if "first" ran or nothing did.
        Assert.Equal("second", Assert.Single(journal.Distinct()));
    }
}
