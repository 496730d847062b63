using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A camera as the interface toolkit sees it: mapping between world space and screen pixels (origin
/// bottom-left). Cameras of the rendering subsystem implement it; canvases drawn through a camera and
/// screen-point conversions take one.
/// </summary>
public interface IScreenProjector
{
    /// <summary>World point to screen pixels; z is the distance in front of the camera.</summary>
    Vector3 WorldToScreenPoint(Vector3 world);

    /// <summary>Screen pixels at distance z in front of the camera to a world point.</summary>
    Vector3 ScreenToWorldPoint(Vector3 screen);
}
