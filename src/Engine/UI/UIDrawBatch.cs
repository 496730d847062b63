using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Items of one canvas (a root canvas, or a nested one that sorts on its own) in drawing order.
/// Overlay batches come after camera batches and are drawn in screen pixels; camera batches are
/// drawn through <see cref="Camera"/>.
/// </summary>
public sealed record UIDrawBatch(Canvas Canvas, CanvasRenderMode RenderMode, IScreenProjector? Camera, int SortingOrder, IReadOnlyList<UIDrawItem> Items);
