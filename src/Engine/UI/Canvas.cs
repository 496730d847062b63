using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A surface interface graphics are drawn on. A root canvas (no canvas above it) fills the screen:
/// its rectangle is the screen size, placed in screen pixels for an overlay, or on a plane
/// <see cref="PlaneDistance"/> in front of its camera. A <see cref="CanvasScaler"/> on a root canvas's
/// object draws it larger or smaller with the screen: its rectangle is then the screen size divided by
/// <see cref="ScaleFactor"/>. A nested canvas draws with its parent unless it
/// overrides sorting, in which case it is drawn (and hit) by its own <see cref="SortingOrder"/>.
/// Pointer hits on a canvas's graphics need a <see cref="GraphicRaycaster"/> on the canvas's object.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public const float DefaultPlaneDistance = 100f;

    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private CanvasBatches? keptBatches;

    [Serialized]
    private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    [Serialized]
    private IScreenProjector? worldCamera;

    [Serialized]
    private float planeDistance = DefaultPlaneDistance;

    [Serialized]
    private bool overrideSorting;

    [Serialized]
    private int sortingOrder;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            UIService.MarkAllChanged();
            RefreshIfRoot();
        }
    }

    /// <summary>The camera of a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas; without one the canvas behaves as an overlay.</summary>
    public IScreenProjector? WorldCamera
    {
        get => worldCamera;
        set
        {
            worldCamera = value;
            UIService.MarkAllChanged();
            RefreshIfRoot();
        }
    }

    public float PlaneDistance
    {
        get => planeDistance;
        set
        {
            planeDistance = value;
            UIService.MarkAllChanged();
            RefreshIfRoot();
        }
    }

    /// <summary>A nested canvas with this set sorts by its own <see cref="SortingOrder"/> instead of drawing with its parent.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            overrideSorting = value;
            UIService.MarkAllChanged();
        }
    }

    /// <summary>Drawing order among canvases: higher is drawn later, on top, and is hit first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            UIService.MarkAllChanged();
        }
    }

    /// <summary>Set when something drawn on this root canvas changed since its batches were collected.</summary>
    internal bool DrawingChanged { get; set; } = true;

    /// <summary>This root canvas's batches as last collected.</summary>
    internal CanvasBatches KeptBatches => keptBatches ??= new();

    public bool IsRootCanvas => NearestCanvas(Transform.Parent) is null;

    /// <summary>How many screen pixels one unit of this canvas's root takes: its scaler's factor for the screen, or 1 without one.</summary>
    public float ScaleFactor => RootCanvas.ScaleFor(UIService.ScreenSize);

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var above = NearestCanvas(Transform.Parent); above is not null; above = NearestCanvas(above.Transform.Parent))
            {
                root = above;
            }

            return root;
        }
    }

    /// <summary>The camera screen points go through for this canvas's graphics: null for overlays.</summary>
    public IScreenProjector? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.renderMode == CanvasRenderMode.ScreenSpaceCamera ? root.worldCamera : null;
        }
    }

    /// <summary>The mode the canvas is really drawn in: a camera canvas without a camera is an overlay.</summary>
    public CanvasRenderMode EffectiveRenderMode => EventCamera is null ? CanvasRenderMode.ScreenSpaceOverlay : CanvasRenderMode.ScreenSpaceCamera;

    protected override void OnEnable()
    {
        UIService.Register(this);
        RefreshIfRoot();
    }

    protected override void OnDisable() => UIService.Unregister(this);

    /// <summary>A canvas shown or hidden changes which batches there are and what is in them.</summary>
    internal override void OnLiveChanged() => UIService.MarkAllChanged();

    /// <summary>Sizes and places a root canvas to fill the screen.</summary>
    internal void FillScreen(Vector2 screenSize)
    {
        var scale = ScaleFor(screenSize);
        RectTransform.SetLayout(Vector2.Zero, Vector2.Zero, Half, screenSize / scale);
        var camera = EventCamera;
        if (camera is null)
        {
            SetWorldPose(new Vector3(screenSize / 2f, 0), Quaternion.Identity, scale);
            return;
        }

        // Steps measured across the whole screen, not one pixel, so float rounding of far-off world points stays small.
        var centre = new Vector3(screenSize / 2f, planeDistance);
        var width = Math.Max(1f, screenSize.X);
        var height = Math.Max(1f, screenSize.Y);
        var position = camera.ScreenToWorldPoint(centre);
        var right = (camera.ScreenToWorldPoint(centre with { X = centre.X + width / 2 }) - camera.ScreenToWorldPoint(centre with { X = centre.X - width / 2 })) / width;
        var up = (camera.ScreenToWorldPoint(centre with { Y = centre.Y + height / 2 }) - camera.ScreenToWorldPoint(centre with { Y = centre.Y - height / 2 })) / height;
        SetWorldPose(position, Basis(right, up), right.Length() * scale);
    }

    internal void RefreshIfRoot()
    {
        if (IsActiveAndEnabled && IsRootCanvas)
        {
            FillScreen(UIService.ScreenSize);
        }
    }

    private float ScaleFor(Vector2 screenSize) => LiveComponent<CanvasScaler>(SceneObject)?.ScaleFactor(screenSize) ?? 1f;

    private void SetWorldPose(Vector3 position, Quaternion rotation, float scale)
    {
        var t = Transform;
        t.Rotation = rotation;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Divide(scale, parentScale.X), Divide(scale, parentScale.Y), Divide(scale, parentScale.Z));
        if (t.LocalScale != local)
        {
            t.LocalScale = local;
        }

        t.Position = position;
    }

    /// <summary>The rotation that turns local x and y onto one screen pixel's step right and up on the canvas plane.</summary>
    private static Quaternion Basis(Vector3 right, Vector3 up)
    {
        var x = Vector3.Normalize(right);
        var y = Vector3.Normalize(up);
        var z = Vector3.Normalize(Vector3.Cross(x, y));
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static float Divide(float value, float by) => by == 0 ? 0 : value / by;
}
