namespace Engine.UI;

/// <summary>A drawn graphic in a snapshot: the canvas whose raycaster hits it, the clip region above it, and its drawing place.</summary>
internal readonly record struct GraphicEntry(Graphic Graphic, Canvas Canvas, LayoutRect? Clip, int SortingOrder, int DrawOrder);
