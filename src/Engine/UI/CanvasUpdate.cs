namespace Engine.UI;

/// <summary>The stage a graphic is rebuilt for. Geometry is built just before drawing.</summary>
public enum CanvasUpdate
{
    PreRender,
}
