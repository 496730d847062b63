using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The 3D follow camera, run after the frame's updates: overhead at a fixed offset
/// (<see cref="LookType.ThirdPartView"/>), or a chase view that eases towards its offset and turns
/// towards the target (<see cref="LookType.VideoView"/>), snapping on the first frame after each
/// <see cref="SetTarget"/>. It can also hide the ground-layer objects between itself and the target.
/// </summary>
public class LookAt3D : Behaviour
{
    private const string TransparentLayerName = "Ground";

    // The overhead view looks down at 65° (in radians), without yaw or roll.
    private static readonly Quaternion OverheadRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.134464f);

    // The occlusion ray aims at the target's chest rather than its feet.
    private static readonly Vector3 TargetAimOffset = new(0, 1, 0);

    public static readonly Vector3 defaultPosition = new(0, 8, -4);
    public static readonly Vector3 defaultNearPosition = new(-6, 8, 0);

    public enum LookType
    {
        ThirdPartView = 0,
        VideoView = 1,
    }

    public class TransparentParam
    {
        public bool fade = true;
        public Renderer? obj;
    }

    private Transform? target;
    private bool firstLook;
    private Vector3 videoViewFixPosition = defaultPosition;
    public Vector2 deadZoneSizePercent = new(10, 10);
    public float Yaxis_mul = 0.02f;
    private int transparentLayer;
    private readonly Dictionary<Renderer, TransparentParam> transparentDic = new();
    private readonly List<Renderer> clearList = new();

    public static bool openFade
    {
        get => Shared.openFade;
        set => Shared.openFade = value;
    }

    /// <summary>The view of every 3D follow camera of the engine; switching it also sets how fast they ease.</summary>
    public static LookType tp
    {
        get => Shared.val_;
        set
        {
            var s = Shared;
            s.val_ = value;
            s.smooth = value == LookType.VideoView ? 5f : 3f;
        }
    }

    private static float smooth => Shared.smooth;

    private static State Shared => EngineContext.Current.Services.Get<State>();

    public void SetTarget(Transform? t)
    {
        target = t;
        firstLook = true;
    }

    public void SetFarView() => videoViewFixPosition = defaultPosition;

    public void SetNearView() => videoViewFixPosition = defaultNearPosition;

    /// <summary>Hides every renderer of the ground-layer objects the line from the camera to the target passes through.</summary>
    public void UpdateRayCastHit()
    {
        if (!IsAlive(target))
        {
            return;
        }

        var c = Transform.Position;
        var toAim = target!.Position + TargetAimOffset - c;
        var length = toAim.Length();
        if (length <= 0)
        {
            return;
        }

        foreach (var hit in Physics3D.RaycastAll(c, toAim / length, length, transparentLayer))
        {
            foreach (var renderer in hit.SceneObject.GetComponents<Renderer>())
            {
                AddTransparent(renderer);
            }
        }
    }

    /// <summary>Kept for the game logic, which calls it by name; hiding happens in <see cref="UpdateRayCastHit"/>.</summary>
    public void UpdateTransparentObject()
    {
    }

    protected override void Awake() => transparentLayer = Layers.GetMask(TransparentLayerName);

    protected override void LateUpdate()
    {
        if (!IsAlive(target))
        {
            return;
        }

        var t = target!.Position;
        var c = Transform.Position;
        switch (tp)
        {
            case LookType.ThirdPartView:
                Transform.Position = t + defaultPosition;
                Transform.Rotation = OverheadRotation;
                break;
            case LookType.VideoView:
                Chase(t, c);
                break;
        }
    }

    private void Chase(Vector3 t, Vector3 c)
    {
        var k = Math.Clamp(smooth * Time.DeltaTime, 0f, 1f);
        var d = t + videoViewFixPosition;
        if (firstLook)
        {
            Transform.Position = d;
        }
        else if (!UtilsExtend.RoundEqual(Transform.Position, d))
        {
            Transform.Position = c + (d - c) * k;
        }

        // Aimed from where the camera stood before this frame's move.
        var r = MathEx.LookRotation(t - c, Vector3.UnitY);
        if (firstLook)
        {
            Transform.Rotation = r;
        }
        else if (Transform.Rotation != r)
        {
            Transform.Rotation = MathEx.Slerp(Transform.Rotation, r, k);
        }

        firstLook = false;
    }

    private void AddTransparent(Renderer renderer)
    {
        if (transparentDic.TryGetValue(renderer, out var param))
        {
            param.fade = true;
            return;
        }

        transparentDic.Add(renderer, new TransparentParam { fade = true, obj = renderer });
        renderer.Enabled = false;
    }

    /// <summary>
    /// The occlusion refresh: shows again what no longer stands in the way. Nothing in this component
    /// runs it; the game logic sends it by name (<see cref="SceneObject.SendMessage"/>) when it wants hidden
    /// objects brought back.
    /// </summary>
    private void MaterialReplace()
    {
        foreach (var param in transparentDic.Values)
        {
            param.fade = false;
        }

        UpdateRayCastHit();
        clearList.Clear();
        foreach (var (renderer, param) in transparentDic)
        {
            if (param.fade)
            {
                continue;
            }

            if (IsAlive(renderer))
            {
                renderer.Enabled = true;
            }

            clearList.Add(renderer);
        }

        foreach (var renderer in clearList)
        {
            transparentDic.Remove(renderer);
        }
    }

    /// <summary>What all 3D follow cameras of one engine share.</summary>
    private sealed class State
    {
        public float smooth = 6f;
        public bool openFade = true;
        public LookType val_ = LookType.ThirdPartView;
    }
}
