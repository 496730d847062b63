using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One root canvas's drawing batches (its own, and one for each nested canvas that sorts on its own),
/// items in world space, as last collected. They are kept while nothing drawn on the canvas changes,
/// so a frame where the interface stood still collects nothing. The lists are refilled by the next
/// collection, so collecting every frame allocates next to nothing.
/// </summary>
internal sealed class CanvasBatches
{
    private readonly UISnapshot snapshot = new();
    private readonly List<Canvas> root = new(1);
    private readonly List<List<UIDrawItem>> items = new();

    public List<UIDrawBatch> Batches { get; } = new();

    /// <summary>Walks the canvas again and brings every graphic's geometry up to date.</summary>
    public void Collect(Canvas canvas)
    {
        root.Clear();
        root.Add(canvas);
        snapshot.Refill(root);
        Batches.Clear();
        for (var b = 0; b < snapshot.Batches.Count; b++)
        {
            var batch = snapshot.Batches[b];
            if (items.Count == b)
            {
                items.Add(new List<UIDrawItem>());
            }

            var batchItems = items[b];
            batchItems.Clear();
            for (var i = batch.Start; i < batch.Start + batch.Count; i++)
            {
                var entry = snapshot.Entries[i];
                var graphic = entry.Graphic;
                graphic.Rebuild(CanvasUpdate.PreRender);
                foreach (var item in graphic.Geometry.ItemList)
                {
                    batchItems.Add(ToWorld(graphic, item, entry.Clip));
                }
            }

            Batches.Add(new UIDrawBatch(batch.Canvas, batch.RenderMode, batch.Camera, batch.SortingOrder, batchItems));
        }
    }

    private static UIDrawItem ToWorld(Graphic graphic, UIDrawItem item, LayoutRect? clip)
    {
        var t = graphic.Transform;
        ref readonly var world = ref t.LocalToWorld;
        return item with
        {
            BottomLeft = Vector3.Transform(item.BottomLeft, world),
            TopLeft = Vector3.Transform(item.TopLeft, world),
            TopRight = Vector3.Transform(item.TopRight, world),
            BottomRight = Vector3.Transform(item.BottomRight, world),
            Color = item.Color * graphic.Tint,
            FontSize = item.FontSize * MathF.Abs(t.LossyScale.Y),
            Clip = clip,
        };
    }
}
