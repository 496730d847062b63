using Engine.Rendering;

namespace Engine.UI;

/// <summary>The entries of one drawing batch: a range of <see cref="UISnapshot.Entries"/>.</summary>
internal readonly record struct SnapshotBatch(Canvas Canvas, CanvasRenderMode RenderMode, IScreenProjector? Camera, int SortingOrder, int Start, int Count);
