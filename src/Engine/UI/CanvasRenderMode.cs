namespace Engine.UI;

/// <summary>How a root canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>On top of everything, in screen pixels; world space is screen space.</summary>
    ScreenSpaceOverlay,

    /// <summary>Through a camera, on a plane in front of it that fills the screen.</summary>
    ScreenSpaceCamera,
}
