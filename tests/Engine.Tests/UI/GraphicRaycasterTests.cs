/*
 * Calls two raycasters directly, without going through the event system's own search, to show that
 * each reports only graphics of its own canvas, with the topmost first.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Testing.Scenes;

namespace Engine.Tests.UI;

public sealed class GraphicRaycasterTests
{
    private readonly UIScene scene = new();

    [Fact]
    public void A_raycaster_finds_only_its_own_canvas_graphics_under_the_point_topmost_first()
    {
        var below = scene.Box("below", null, 0, 0, 100, 100);
        scene.Box("above", below, 0, 0, 100, 100);
        scene.Box("elsewhere", null, 500, 500, 100, 100);
        // Lies under the point as well, but is left out of the results because it is no raycast
        // target.
        scene.Box("passive", null, 0, 0, 100, 100).RaycastTarget = false;
        var other = new SceneObject("Other").AddComponent<Canvas>();
        var otherRaycaster = other.SceneObject.AddComponent<GraphicRaycaster>();
        scene.Box("on the other canvas", other, 0, 0, 100, 100);
        scene.Step();

        // The list starts with an empty entry to show that Raycast appends and does not clear; it
        // is the null at the head of the expected names.
        var results = new List<RaycastResult> { default };
        scene.Raycaster.Raycast(new PointerEventData(scene.EventSystem) { Position = new Vector2(50, 50) }, results);

        Assert.Equal([null, "above", "below"], results.Select(r => r.SceneObject?.Name));

        var onOther = new List<RaycastResult>();
        otherRaycaster.Raycast(new PointerEventData(scene.EventSystem) { Position = new Vector2(50, 50) }, onOther);
        Assert.Equal(["on the other canvas"], onOther.Select(r => r.SceneObject!.Name));
    }
}
