using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A graphic found under a screen point. <see cref="DrawOrder"/> is its place among everything drawn
/// this frame: higher is on top. The default value (no object) means nothing was hit.
/// </summary>
public readonly record struct RaycastResult(
    SceneObject? SceneObject,
    Graphic? Graphic,
    GraphicRaycaster? Raycaster,
    float Distance,
    int SortingOrder,
    int DrawOrder,
    Vector2 ScreenPosition,
    Vector3 WorldPosition)
{
    public bool IsValid => SceneObject is not null;
}
