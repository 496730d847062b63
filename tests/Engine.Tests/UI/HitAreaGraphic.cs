using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A graphic that never builds geometry: drawn as nothing, hit like any graphic.</summary>
public sealed class HitAreaGraphic : Graphic
{
    public override void Rebuild(CanvasUpdate update)
    {
    }
}
