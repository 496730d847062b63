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
    private readonly List<Canvas> collectedRoots = new();
    private readonly List<UIDrawBatch> drawBatches = new();
    private readonly EngineContext context;
    private Vector2 screenSize = DefaultScreenSize;
    private bool allChanged = true;
    private int hierarchyVersion;

    private UISystem(EngineContext context)
    {
        this.context = context;
        Input = InputState.Of(context);
        context.Loop.Hooks.Join(FrameStartPhase.Interface, OnFrameStart);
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
    /// date. A root canvas is collected again only when something drawn on it changed (a rectangle, a
    /// pose, a colour, sprite, fill, text or font, a mask, a graphic shown or hidden); a change of the
    /// hierarchy's shape or of a canvas's own settings collects them all. The
    /// lists are this system's own and are refilled by a later call, so drawing every frame allocates
    /// next to nothing.
    /// </summary>
    internal IReadOnlyList<UIDrawBatch> CollectDrawBatches()
    {
        CollectRootCanvases(drawnRoots);
        Fit(drawnRoots);
        var all = allChanged || hierarchyVersion != context.HierarchyVersion || !drawnRoots.SequenceEqual(collectedRoots);
        var any = all;
        foreach (var root in drawnRoots)
        {
            if (all || root.DrawingChanged)
            {
                root.DrawingChanged = false;
                root.KeptBatches.Collect(root);
                any = true;
            }
        }

        allChanged = false;
        hierarchyVersion = context.HierarchyVersion;
        if (!any)
        {
            return drawBatches;
        }

        collectedRoots.Clear();
        collectedRoots.AddRange(drawnRoots);
        drawBatches.Clear();
        foreach (var root in drawnRoots)
        {
            drawBatches.AddRange(root.KeptBatches.Batches);
        }

        // Camera canvases before overlays, each by sorting order; a stable sort keeps ties in
        // hierarchy order. Insertion in place: there are a few batches.
        for (var i = 1; i < drawBatches.Count; i++)
        {
            var moving = drawBatches[i];
            var at = i;
            while (at > 0 && DrawsAfter(drawBatches[at - 1], moving))
            {
                drawBatches[at] = drawBatches[at - 1];
                at--;
            }

            drawBatches[at] = moving;
        }

        return drawBatches;
    }

    /// <summary>Something every canvas draws may have changed: the next collection takes them all again.</summary>
    internal void MarkAllChanged() => allChanged = true;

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

    private static bool DrawsAfter(UIDrawBatch x, UIDrawBatch y)
    {
        var byMode = Overlay(x).CompareTo(Overlay(y));
        return byMode != 0 ? byMode > 0 : x.SortingOrder > y.SortingOrder;
    }

    private static int Overlay(UIDrawBatch batch) => batch.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;
}
