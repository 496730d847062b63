using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// Keeps the 2D camera centred on <see cref="target"/> after every frame's updates, clamped so that
/// the view stays inside the map bounds (<see cref="minSize"/>, <see cref="maxSize"/>) give or take
/// the fix values; <see cref="DoShake"/> shakes the camera made last. Bounds and fixes are shared by
/// every instance of the engine and kept across scenes until set again.
/// </summary>
public class LookAt : Behaviour
{
    // The camera follows at this depth.
    private const float FollowDepth = -3f;

    private Transform? _target;

    public Transform? target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>The lowest allowed camera centre; set with the map's lower bounds, read back with the half view added.</summary>
    public static Vector3 minSize
    {
        get => Shared._minSize;
        set
        {
            var s = Shared;
            s._realMin = value;
            s._minSize = value + s.cameraSize;
        }
    }

    /// <summary>The highest allowed camera centre; set with the map's upper bounds, read back with the half view taken off.</summary>
    public static Vector3 maxSize
    {
        get => Shared._maxSize;
        set
        {
            var s = Shared;
            s._realMax = value;
            s._maxSize = value - s.cameraSize;
        }
    }

    public static float yUpFix
    {
        get => Shared.yUpFix;
        set => Shared.yUpFix = value;
    }

    public static float yDownFix
    {
        get => Shared.yDownFix;
        set => Shared.yDownFix = value;
    }

    public static float xUpFix
    {
        get => Shared.xUpFix;
        set => Shared.xUpFix = value;
    }

    public static float xDownFix
    {
        get => Shared.xDownFix;
        set => Shared.xDownFix = value;
    }

    private static State Shared => EngineContext.Current.Services.Get<State>();

    /// <summary>Takes the main camera's half view size again and recomputes both centre bounds; call it after the camera's size or aspect changed.</summary>
    public static void Flash()
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the scene has no main camera");
        var s = Shared;
        var size = camera.OrthographicSize;
        s.cameraSize = new Vector3(size * camera.Aspect, size, 0);
        s._maxSize = s._realMax - s.cameraSize;
        s._minSize = s._realMin + s.cameraSize;
    }

    /// <summary>Shakes the camera made last; its follow pauses meanwhile and resumes before <paramref name="complete"/> runs.</summary>
    public static void DoShake(float duration, float strength, Action? complete = null)
    {
        var look = ComponentSlot<LookAt>.Of(EngineContext.Current).Value;
        if (!IsAlive(look))
        {
            return;
        }

        look!.Enabled = false;
        look.Transform.ShakePosition(duration, strength, 10, 90f, false, true).OnComplete(() =>
        {
            look.Enabled = true;
            complete?.Invoke();
        });
    }

    /// <summary>The camera position for <paramref name="p"/>, clamped to the centre bounds; the upper bound wins when they cross.</summary>
    public Vector3 CameraPositionFix(Vector3 p)
    {
        var s = Shared;
        if (p.X < s._minSize.X + s.xDownFix)
        {
            p.X = s._minSize.X + s.xDownFix;
        }

        if (p.Y < s._minSize.Y + s.yDownFix)
        {
            p.Y = s._minSize.Y + s.yDownFix;
        }

        if (p.X > s._maxSize.X + s.xUpFix)
        {
            p.X = s._maxSize.X + s.xUpFix;
        }

        if (p.Y > s._maxSize.Y + s.yUpFix)
        {
            p.Y = s._maxSize.Y + s.yUpFix;
        }

        return p;
    }

    protected override void Awake() => ComponentSlot<LookAt>.Of(EngineContext.Current).Value = this;

    protected override void LateUpdate()
    {
        if (!IsAlive(_target))
        {
            return;
        }

        var t = _target!.Position;
        Transform.Position = CameraPositionFix(new Vector3(t.X, t.Y, FollowDepth));
    }

    /// <summary>What all follow cameras of one engine share.</summary>
    private sealed class State
    {
        public Vector3 cameraSize;
        public Vector3 _realMin;
        public Vector3 _realMax;
        public Vector3 _minSize;
        public Vector3 _maxSize;
        public float yUpFix;
        public float yDownFix = -2f;
        public float xUpFix;
        public float xDownFix;
    }
}
