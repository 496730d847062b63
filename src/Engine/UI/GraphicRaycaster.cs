using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lets the event system hit the graphics of the canvas on its object (those whose nearest canvas it
/// is; a nested canvas needs its own raycaster). Removing it makes that canvas transparent to pointers.
/// </summary>
public sealed class GraphicRaycaster : UIBehaviour
{
    /// <summary>The graphics under <paramref name="eventData"/>'s position on this canvas, topmost first, appended to <paramref name="results"/>.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var found = new List<RaycastResult>();
        RaycastInto(UIService.Snapshot(), eventData.Position, found);
        UISnapshot.SortTopmostFirst(found);
        results.AddRange(found);
    }

    protected override void OnEnable() => UIService.Register(this);

    protected override void OnDisable() => UIService.Unregister(this);

    internal void RaycastInto(UISnapshot snapshot, Vector2 screenPoint, List<RaycastResult> results)
    {
        var canvas = LiveComponent<Canvas>(SceneObject);
        if (canvas is null)
        {
            return;
        }

        var camera = canvas.EventCamera;
        foreach (var entry in snapshot.Entries)
        {
            if (entry.Canvas != canvas || !entry.Graphic.RaycastTarget)
            {
                continue;
            }

            var rect = entry.Graphic.RectTransform;
            if (!ScreenConversions.TryHitPlane(rect, screenPoint, camera, out var world, out var distance))
            {
                continue;
            }

            var local = rect.InverseTransformPoint(world);
            if (!rect.Rect.Contains(new Vector2(local.X, local.Y)))
            {
                continue;
            }

            if (entry.Clip is { } clip && !clip.Contains(new Vector2(world.X, world.Y)))
            {
                continue;
            }

            results.Add(new RaycastResult(entry.Graphic.SceneObject, entry.Graphic, this, distance, entry.SortingOrder, entry.DrawOrder, screenPoint, world));
        }
    }
}
