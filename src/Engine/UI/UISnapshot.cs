using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Everything drawn on the canvases at one moment, in drawing order: camera canvases first, then
/// overlays, each group by sorting order (ties keep the order the canvases were enabled in); within a
/// batch, graphics in hierarchy order, parents before children. Drawing and pointer hits both read it,
/// so what is drawn on top is what is hit first. It is taken fresh for every use, so it always
/// reflects the hierarchy as it is now.
/// </summary>
internal sealed class UISnapshot
{
    private UISnapshot()
    {
    }

    public List<GraphicEntry> Entries { get; } = new();

    public List<SnapshotBatch> Batches { get; } = new();

    public static UISnapshot Build(IEnumerable<Canvas> rootCanvases)
    {
        var pending = new List<PendingBatch>();
        foreach (var root in rootCanvases)
        {
            var batch = new PendingBatch(root, root);
            pending.Add(batch);
            Walk(root.Transform, root, batch, null, pending);
        }

        var snapshot = new UISnapshot();
        var order = 0;
        foreach (var batch in pending.OrderBy(b => b.Mode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0).ThenBy(b => b.SortingOrder))
        {
            var start = snapshot.Entries.Count;
            foreach (var (graphic, canvas, clip) in batch.Items)
            {
                snapshot.Entries.Add(new GraphicEntry(graphic, canvas, clip, batch.SortingOrder, order++));
            }

            snapshot.Batches.Add(new SnapshotBatch(batch.Canvas, batch.Mode, batch.Root.EventCamera, batch.SortingOrder, start, batch.Items.Count));
        }

        return snapshot;
    }

    /// <summary>Topmost (latest drawn) first; results of equal order keep their order.</summary>
    public static void SortTopmostFirst(List<RaycastResult> results)
    {
        var sorted = results.OrderByDescending(r => r.DrawOrder).ToList();
        results.Clear();
        results.AddRange(sorted);
    }

    private static void Walk(Transform t, Canvas nearest, PendingBatch batch, LayoutRect? clip, List<PendingBatch> pending)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var canvas = UIBehaviour.LiveComponent<Canvas>(obj);
        if (canvas is not null && canvas != batch.Root)
        {
            nearest = canvas;
            if (canvas.OverrideSorting)
            {
                batch = new PendingBatch(canvas, batch.Root);
                pending.Add(batch);
            }
        }

        if (UIBehaviour.LiveComponent<RectMask>(obj) is { } mask)
        {
            var bounds = mask.WorldBounds();
            clip = clip is { } outer ? outer.Intersect(bounds) : bounds;
        }

        foreach (var component in obj.Components)
        {
            if (component is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                batch.Items.Add((graphic, nearest, clip));
            }
        }

        foreach (var child in t.Children)
        {
            Walk(child, nearest, batch, clip, pending);
        }
    }

    private sealed class PendingBatch(Canvas canvas, Canvas root)
    {
        public Canvas Canvas { get; } = canvas;

        public Canvas Root { get; } = root;

        public CanvasRenderMode Mode { get; } = root.EffectiveRenderMode;

        public int SortingOrder { get; } = canvas.SortingOrder;

        public List<(Graphic Graphic, Canvas Canvas, LayoutRect? Clip)> Items { get; } = new();
    }
}
