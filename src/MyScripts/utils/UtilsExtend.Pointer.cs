using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

// Reading the pointer and relating it to the scene: where the finger or mouse is, in screen, world
// or an interface node's space, whether interface lies under a point, and camera visibility tests.
public static partial class UtilsExtend
{
    /// <summary>The object the interface event system has selected now; null without an event system.</summary>
    public static SceneObject? GetClickObj() => EventSystem.Current?.CurrentSelectedObject;

    /// <summary>
    /// The pointer (first finger, else the mouse) in <paramref name="parent"/>'s local space. With
    /// <paramref name="worldCamera"/> the screen point goes through the main camera; without, screen
    /// space is taken as world space (an overlay interface).
    /// </summary>
    public static Vector2 CurClickPosition(Transform parent, bool worldCamera)
    {
        var screen = Input.TouchCount == 0 ? Input.MousePosition : Input.GetTouch(0).Position;
        var point = new Vector3(screen, 0f);
        var world = worldCamera ? MainCamera().ScreenToWorldPoint(point) : point;
        var local = parent.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The first finger's screen position, or (0, 0) when no finger is down; the mouse is not read.</summary>
    public static Vector2 ClickPosition() => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Vector2.Zero;

    // A hit point is raised this much so the object stands on the surface instead of in it.
    private const float GroundLift = 0.1f;

    /// <summary>
    /// Moves <paramref name="transform"/> onto the collider tagged <paramref name="tag"/> under the pointer
    /// (the mouse on desktop players, the first finger on devices), lifted by 0.1 on y; nothing happens
    /// when something else is hit, nothing is, or no finger is down on a device.
    /// </summary>
    public static void ObjCastRayPosition(Transform transform, string tag)
    {
        Vector2 screen;
        if (Application.Platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.LinuxPlayer or RuntimePlatform.OSXPlayer)
        {
            screen = Input.MousePosition;
        }
        else if (Input.TouchCount > 0)
        {
            screen = Input.GetTouch(0).Position;
        }
        else
        {
            return;
        }

        var ray = MainCamera().ScreenPointToRay(new Vector3(screen, 0f));
        if (Physics3D.Raycast(ray, out var hit) && hit.Collider.CompareTag(tag))
        {
            transform.Position = hit.Point + new Vector3(0f, GroundLift, 0f);
        }
    }

    /// <summary>Whether any interface graphic lies under the screen point; false without an event system.</summary>
    public static bool IsPointOverUI(Vector3 p)
    {
        var eventSystem = EventSystem.Current;
        if (eventSystem is null)
        {
            return false;
        }

        var hits = ListPool<RaycastResult>.Get();
        eventSystem.RaycastAll(new PointerEventData(eventSystem) { Position = new Vector2(p.X, p.Y) }, hits);
        var any = hits.Count > 0;
        ListPool<RaycastResult>.Release(hits);
        return any;
    }

    public static bool IsPointOverUI(Vector2 p) => IsPointOverUI(new Vector3(p, 0f));

    /// <summary>Whether the node lies strictly inside the main camera's view sideways; depth is not tested.</summary>
    public static bool CheckIsInCarmera(Transform transform)
    {
        var viewport = MainCamera().WorldToViewportPoint(transform.Position);
        return viewport.X > 0 && viewport.X < 1 && viewport.Y > 0 && viewport.Y < 1;
    }

    /// <summary>
    /// Whether two interface rectangles are near each other on screen: their screen distance is at
    /// most the diagonal of half their summed sizes.
    /// </summary>
    public static bool CheckInRange(RectTransform self, RectTransform other)
    {
        var camera = MainCamera();
        var distance = Vector3.Distance(camera.WorldToScreenPoint(self.Position), camera.WorldToScreenPoint(other.Position));
        var halfSum = (self.Rect.Size + other.Rect.Size) / 2f;
        return distance <= halfSum.Length();
    }

    /// <summary>Where a world object appears on screen, as a point in <paramref name="parentOfChild"/>'s space of an overlay interface.</summary>
    public static Vector3 ObjPositonToUILocalPosition(Transform obj, Transform parentOfChild) =>
        parentOfChild.InverseTransformPoint(MainCamera().WorldToScreenPoint(obj.Position));

    /// <summary>The object's world position taken to the screen and back through the main camera.</summary>
    public static Vector3 ObjPositonToUILocalPosition(Transform obj)
    {
        var camera = MainCamera();
        return camera.ScreenToWorldPoint(camera.WorldToScreenPoint(obj.Position));
    }

    private static Camera MainCamera() =>
        Camera.Main ?? throw new InvalidOperationException("the scene has no main camera (an enabled camera tagged MainCamera)");
}
