using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Adapters;

/// <summary>An engine camera as the interface toolkit's screen projector, for canvases drawn through a camera.</summary>
public sealed class CameraProjector(Camera camera) : IScreenProjector
{
    public Camera Camera { get; } = camera ?? throw new ArgumentNullException(nameof(camera));

    public Vector3 WorldToScreenPoint(Vector3 world) => Camera.WorldToScreenPoint(world);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => Camera.ScreenToWorldPoint(screen);
}
