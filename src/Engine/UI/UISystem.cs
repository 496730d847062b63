using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// One engine's interface state: the screen size root canvases fill, the font metrics texts are laid
/// out with, the enabled canvases, raycasters and event systems. At the start of every frame (the
/// frame loop's input hook, right after input is read) it fits root canvases to the screen and lets
/// the current event system dispatch pointer events, so handlers run before any per-frame update.
/// </summary>
public sealed class UISystem
{
    public static readonly Vector2 DefaultScreenSize = new(1280, 720);

    private readonly List<Canvas> canvases = new();
    private readonly List<GraphicRaycaster> raycasters = new();
    private readonly List<EventSystem> eventSystems = new();
    private readonly List<Canvas> drawnRoots = new();
    private readonly List<Canvas> fittedRoots = new();
    private readonly UISnapshot drawnSnapshot = new();
    private readonly List<UIDrawBatch> drawBatches = new();
    private readonly List<List<UIDrawItem>> drawItems = new();
    private Vector2 screenSize = DefaultScreenSize;

    private UISystem(EngineContext context)
    {
        // Input first: both run from the same hook, in the order they joined it.
        Input = InputState.Of(context);
        context.Loop.Hooks.Input += OnFrameStart;
    }

    public static UISystem Of(EngineContext context) => context.Services.GetOrAdd(context, static c => new UISystem(c));

    public static UISystem Current => Of(EngineContext.Current);

    /// <summary>Screen size in pixels; the backend keeps it up to date with the window.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a screen size cannot be negative");
            }

            screenSize = value;
            FitRootCanvases();
        }
    }

    /// <summary>
    /// Measures text for layout; the backend sets its font's metrics before the first frame. Labels keep
    /// their layout until they change, so a later swap shows on each label at its next change.
    /// </summary>
    public IFontMetrics FontMetrics { get; set; } = new FixedAdvanceFontMetrics();

    /// <summary>The event system that dispatches pointer events: the one enabled last.</summary>
    public EventSystem? CurrentEventSystem => eventSystems.Count == 0 ? null : eventSystems[^1];

    internal InputState Input { get; }

    internal IReadOnlyList<GraphicRaycaster> Raycasters => raycasters;

    /// <summary>
    /// What to draw now, batch by batch in drawing order, with every graphic's geometry brought up to
    /// date. The lists are this system's own and are refilled by the next call, so drawing every frame
    /// allocates next to nothing.
    /// </summary>
    internal IReadOnlyList<UIDrawBatch> CollectDrawBatches()
    {
        CollectRootCanvases(drawnRoots);
        Fit(drawnRoots);
        var snapshot = drawnSnapshot.Refill(drawnRoots);
        drawBatches.Clear();
        for (var b = 0; b < snapshot.Batches.Count; b++)
        {
            var batch = snapshot.Batches[b];
            if (drawItems.Count == b)
            {
                drawItems.Add(new List<UIDrawItem>());
            }

            var items = drawItems[b];
            items.Clear();
            for (var i = batch.Start; i < batch.Start + batch.Count; i++)
            {
                var entry = snapshot.Entries[i];
                var graphic = entry.Graphic;
                graphic.Rebuild(CanvasUpdate.PreRender);
                foreach (var item in graphic.Geometry.ItemList)
                {
                    items.Add(ToWorld(graphic, item, entry.Clip));
                }
            }

            drawBatches.Add(new UIDrawBatch(batch.Canvas, batch.RenderMode, batch.Camera, batch.SortingOrder, items));
        }

        return drawBatches;
    }

    internal UISnapshot Snapshot() => UISnapshot.Build(RootCanvases());

    internal void Register(Canvas canvas) => canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(GraphicRaycaster raycaster) => raycasters.Add(raycaster);

    internal void Unregister(GraphicRaycaster raycaster) => raycasters.Remove(raycaster);

    internal void Register(EventSystem eventSystem) => eventSystems.Add(eventSystem);

    internal void Unregister(EventSystem eventSystem) => eventSystems.Remove(eventSystem);

    private List<Canvas> RootCanvases()
    {
        var roots = new List<Canvas>();
        CollectRootCanvases(roots);
        return roots;
    }

    private void CollectRootCanvases(List<Canvas> roots)
    {
        roots.Clear();
        foreach (var canvas in canvases)
        {
            if (canvas.IsRootCanvas)
            {
                roots.Add(canvas);
            }
        }
    }

    /// <summary>Fits the root canvases, found into a list kept for it: this runs at the start of every frame.</summary>
    private void FitRootCanvases()
    {
        CollectRootCanvases(fittedRoots);
        Fit(fittedRoots);
    }

    private void Fit(List<Canvas> roots)
    {
        foreach (var canvas in roots)
        {
            canvas.FillScreen(screenSize);
        }
    }

    private void OnFrameStart()
    {
        FitRootCanvases();
        CurrentEventSystem?.Process();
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
