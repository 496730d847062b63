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
    private readonly List<PendingBatch> pending = new();
    private readonly List<PendingBatch> spare = new();

    public List<GraphicEntry> Entries { get; } = new();

    public List<SnapshotBatch> Batches { get; } = new();

    public static UISnapshot Build(IEnumerable<Canvas> rootCanvases) => new UISnapshot().Refill(rootCanvases);

    /// <summary>Takes the snapshot again into this one's lists, for a caller that takes one every frame.</summary>
    public UISnapshot Refill(IEnumerable<Canvas> rootCanvases)
    {
        spare.AddRange(pending);
        pending.Clear();
        Entries.Clear();
        Batches.Clear();
        foreach (var root in rootCanvases)
        {
            var batch = NewBatch(root, root);
            Walk(root.Transform, root, batch, null);
        }

        // Camera canvases before overlays, each by sorting order; a stable sort keeps ties in order.
        // Insertion in place: there are a few batches, and already ordered ones cost one comparison each.
        for (var i = 1; i < pending.Count; i++)
        {
            var moving = pending[i];
            var at = i;
            while (at > 0 && BatchOrder.Instance.Compare(pending[at - 1], moving) > 0)
            {
                pending[at] = pending[at - 1];
                at--;
            }

            pending[at] = moving;
        }

        var order = 0;
        foreach (var batch in pending)
        {
            var start = Entries.Count;
            foreach (var (graphic, canvas, clip) in batch.Items)
            {
                Entries.Add(new GraphicEntry(graphic, canvas, clip, batch.SortingOrder, order++));
            }

            Batches.Add(new SnapshotBatch(batch.Canvas, batch.Mode, batch.Root.EventCamera, batch.SortingOrder, start, batch.Items.Count));
        }

        return this;
    }

    /// <summary>Topmost (latest drawn) first; results of equal order keep their order.</summary>
    public static void SortTopmostFirst(List<RaycastResult> results)
    {
        var sorted = results.OrderByDescending(r => r.DrawOrder).ToList();
        results.Clear();
        results.AddRange(sorted);
    }

    private PendingBatch NewBatch(Canvas canvas, Canvas root)
    {
        PendingBatch batch;
        if (spare.Count > 0)
        {
            batch = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else
        {
            batch = new PendingBatch();
        }

        batch.Reset(canvas, root);
        pending.Add(batch);
        return batch;
    }

    private void Walk(Transform t, Canvas nearest, PendingBatch batch, LayoutRect? clip)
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
                batch = NewBatch(canvas, batch.Root);
            }
        }

        if (UIBehaviour.LiveComponent<RectMask>(obj) is { } mask)
        {
            mask.DrawnRoot = batch.Root;
            var bounds = mask.WorldBounds();
            clip = clip is { } outer ? outer.Intersect(bounds) : bounds;
        }

        // Indexed loops: a foreach over the read-only lists would put an enumerator on the heap for
        // every object of every canvas, every frame.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                graphic.DrawnRoot = batch.Root;
                batch.Items.Add((graphic, nearest, clip));
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), nearest, batch, clip);
        }
    }

    private sealed class PendingBatch
    {
        public Canvas Canvas { get; private set; } = null!;

        public Canvas Root { get; private set; } = null!;

        public CanvasRenderMode Mode { get; private set; }

        public int SortingOrder { get; private set; }

        public List<(Graphic Graphic, Canvas Canvas, LayoutRect? Clip)> Items { get; } = new();

        public void Reset(Canvas canvas, Canvas root)
        {
            Canvas = canvas;
            Root = root;
            Mode = root.EffectiveRenderMode;
            SortingOrder = canvas.SortingOrder;
            Items.Clear();
        }
    }

    private sealed class BatchOrder : IComparer<PendingBatch>
    {
        public static readonly BatchOrder Instance = new();

        public int Compare(PendingBatch? x, PendingBatch? y)
        {
            var byMode = Overlay(x!).CompareTo(Overlay(y!));
            return byMode != 0 ? byMode : x!.SortingOrder.CompareTo(y!.SortingOrder);
        }

        private static int Overlay(PendingBatch batch) => batch.Mode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;
    }
}
