using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// A view of the world. The camera looks along its transform's forward (+z) axis with +x to the right
/// and +y up. Orthographic cameras see a box <see cref="OrthographicSize"/> half-units high; perspective
/// cameras a frustum of vertical angle <see cref="FieldOfView"/>. Viewport points run from (0, 0) at the
/// bottom-left to (1, 1) at the top-right, screen points over the screen's pixels; the z of both is
/// the distance in world units in front of the camera.
/// </summary>
public sealed class Camera : Behaviour, IScreenProjector
{
    public const string MainCameraTag = "MainCamera";

    private Vector3 passPosition;
    private Matrix4x4 passView = Matrix4x4.Identity;
    private float passAspect = 1f;
    private float passSlope;
    private ViewShape passShape;
    private bool passTaken;

    // The view matrix's rows without their signs: how far a box's half-edge along world x, y or z
    // reaches along each camera axis, per unit of half-edge.
    private Vector3 passReachX;
    private Vector3 passReachY;
    private Vector3 passReachZ;

    [Serialized]
    private bool orthographic = true;

    [Serialized]
    private float orthographicSize = 5f;

    [Serialized]
    private float fieldOfView = 60f;

    [Serialized]
    private float nearClipPlane = 0.3f;

    [Serialized]
    private float farClipPlane = 1000f;

    [Serialized]
    private float? aspect;

    [Serialized]
    private float depth;

    [Serialized]
    private int cullingMask = -1;

    [Serialized]
    private Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    private readonly List<Renderer> visible = new();

    /// <summary>The first enabled camera tagged <see cref="MainCameraTag"/> of the current engine, or null.</summary>
    public static Camera? Main => RenderWorld.Of(EngineContext.Current).MainCamera;

    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    /// <summary>Vertical angle of a perspective view, in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 0.00001f, 179f);
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    /// <summary>Width over height: the screen's unless set; <see cref="ResetAspect"/> follows the screen again.</summary>
    public float Aspect
    {
        get => aspect ?? (float)PixelWidth / PixelHeight;
        set => aspect = value;
    }

    /// <summary>Drawing order among cameras: lower depths draw first.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>Layers this camera sees, one bit per layer.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>This frame's visible renderers in drawing order (sorting order, then farthest first); rebuilt after the late updates.</summary>
    public IReadOnlyList<Renderer> VisibleRenderers => visible;

    /// <summary>The drawing order; between passes the last pass's, which the next one is tried against first.</summary>
    internal List<Renderer> VisibleList => visible;

    /// <summary>The drawing key and instance id of each renderer of <see cref="VisibleList"/>, place by place.</summary>
    internal DrawOrderKeys OrderKeys { get; } = new();

    /// <summary>How many renderers this camera has seen so far in the current visibility pass.</summary>
    internal int SeenCount;

    private ScreenSettings Screen => OwnerContext.Services.Get<ScreenSettings>();

    public void ResetAspect() => aspect = null;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = ToCameraSpace(world);
        var (halfWidth, halfHeight) = HalfViewAt(local.Z);
        return new Vector3(local.X / (2f * halfWidth) + 0.5f, local.Y / (2f * halfHeight) + 0.5f, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfWidth, halfHeight) = HalfViewAt(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfWidth, (viewport.Y - 0.5f) * 2f * halfHeight, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen point, away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(screen with { Z = nearClipPlane });
        var direction = orthographic ? Transform.Forward : near - Transform.Position;
        return new Ray(near, direction);
    }

    /// <summary>
    /// Freezes the camera's pose and view shape for one visibility pass, so testing thousands of
    /// renderers does not redo the inverse rotation, the view slope and the screen lookup each time.
    /// True when the view differs from last pass's in anything a renderer's test or drawing key reads
    /// (pose, shape, clip planes, aspect, layers), so what was worked out against it no longer holds.
    /// </summary>
    internal bool BeginPass()
    {
        var position = Transform.Position;
        var view = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));
        var shape = new ViewShape(orthographic, orthographicSize, Aspect, MathF.Tan(fieldOfView * MathEx.Deg2Rad / 2f), nearClipPlane, farClipPlane, cullingMask);
        var changed = !passTaken || position != passPosition || view != passView || shape != passShape;
        passTaken = true;
        passPosition = position;
        passView = view;
        passShape = shape;
        passAspect = shape.Aspect;
        passSlope = shape.Slope;
        passReachX = Vector3.Abs(new Vector3(passView.M11, passView.M12, passView.M13));
        passReachY = Vector3.Abs(new Vector3(passView.M21, passView.M22, passView.M23));
        passReachZ = Vector3.Abs(new Vector3(passView.M31, passView.M32, passView.M33));
        SeenCount = 0;
        return changed;
    }

    /// <summary>Whether any part of the box may be in view: false only when all its corners lie beyond one of the view's six planes (pose from <see cref="BeginPass"/>).</summary>
    internal bool Sees(in Bounds bounds)
    {
        // The box's centre and its three half-edges in camera space; the corners are their sums.
        var centre = Vector3.Transform(bounds.Center - passPosition, passView);
        var extents = bounds.Extents;
        if (orthographic)
        {
            // The view is a box along the camera's axes, so the corner farthest along an axis is the
            // centre plus every half-edge's reach along it, added in the same order as below: the
            // same answer as testing all eight corners, without the loop. |row * e| is |row| * |e|
            // exactly, so the unsigned rows are taken once a pass.
            var reachX = passReachX * MathF.Abs(extents.X);
            var reachY = passReachY * MathF.Abs(extents.Y);
            var reachZ = passReachZ * MathF.Abs(extents.Z);
            var low = centre - reachX - reachY - reachZ;
            var high = centre + reachX + reachY + reachZ;
            var halfWidth = orthographicSize * passAspect;
            return !(high.Z < nearClipPlane || low.Z > farClipPlane
                || high.X < -halfWidth || low.X > halfWidth
                || high.Y < -orthographicSize || low.Y > orthographicSize);
        }

        var alongX = new Vector3(passView.M11, passView.M12, passView.M13) * extents.X;
        var alongY = new Vector3(passView.M21, passView.M22, passView.M23) * extents.Y;
        var alongZ = new Vector3(passView.M31, passView.M32, passView.M33) * extents.Z;
        int near = 0, far = 0, left = 0, right = 0, below = 0, above = 0;
        for (var i = 0; i < 8; i++)
        {
            var c = centre
                + ((i & 1) == 0 ? -alongX : alongX)
                + ((i & 2) == 0 ? -alongY : alongY)
                + ((i & 4) == 0 ? -alongZ : alongZ);
            var halfHeight = c.Z * passSlope;
            var halfWidth = halfHeight * passAspect;
            near += c.Z < nearClipPlane ? 1 : 0;
            far += c.Z > farClipPlane ? 1 : 0;
            left += c.X < -halfWidth ? 1 : 0;
            right += c.X > halfWidth ? 1 : 0;
            below += c.Y < -halfHeight ? 1 : 0;
            above += c.Y > halfHeight ? 1 : 0;
        }

        return near < 8 && far < 8 && left < 8 && right < 8 && below < 8 && above < 8;
    }

    /// <summary>Distance of a world point in front of the camera (pose from <see cref="BeginPass"/>).</summary>
    internal float DepthOf(Vector3 world) => Vector3.Dot(world - passPosition, new Vector3(passView.M13, passView.M23, passView.M33));

    internal override void OnAttached() => RenderWorld.Of(OwnerContext).Add(this);

    internal override void OnDetached() => RenderWorld.Of(OwnerContext).Remove(this);

    private Vector3 ToCameraSpace(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>Everything besides the pose that a visibility pass reads of the camera.</summary>
    private readonly record struct ViewShape(bool Orthographic, float Size, float Aspect, float Slope, float Near, float Far, int CullingMask);

    /// <summary>Half the width and height of the view at a distance in front of the camera.</summary>
    private (float Width, float Height) HalfViewAt(float distance)
    {
        var halfHeight = orthographic ? orthographicSize : distance * MathF.Tan(fieldOfView * MathEx.Deg2Rad / 2f);
        return (halfHeight * Aspect, halfHeight);
    }
}
