using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>The knob rules both joysticks share: whether screen points go through a camera, the rim, and the per-frame report.</summary>
internal static class JoystickKnob
{
    // Below this length a knob position has no direction.
    private const float DirectionEpsilon = 0.00001f;

    /// <summary>True when the interface root has a canvas that is drawn through a camera rather than as an overlay.</summary>
    public static bool DrawnThroughCamera(Transform node)
    {
        var canvas = node.Root.SceneObject.GetComponent<Canvas>();
        return canvas is not null && canvas.EffectiveRenderMode != CanvasRenderMode.ScreenSpaceOverlay;
    }

    /// <summary>Takes the knob's direction and keeps it on (or, with <paramref name="onCircle"/>, puts it onto) the rim; returns the direction.</summary>
    public static Vector3 ApplyRim(Transform knob, float radius, bool onCircle)
    {
        var p = knob.LocalPosition;
        var length = p.Length();
        var direction = length > DirectionEpsilon ? p / length : Vector3.Zero;
        if (onCircle || p.X * p.X + p.Y * p.Y > radius * radius)
        {
            knob.LocalPosition = direction * radius;
        }

        return direction;
    }

    /// <summary>Tells the game logic where the knob points: its unit direction, then its angle.</summary>
    public static void Report(Vector3 direction, Transform knob, Action<Vector2>? dragDirection, Action<float>? onDraging)
    {
        dragDirection?.Invoke(new Vector2(direction.X, direction.Y));
        if (onDraging is not null)
        {
            var p = knob.LocalPosition;
            onDraging(Angle(new Vector2(p.X, p.Y)));
        }
    }

    /// <summary>Counter-clockwise degrees from +x, 0 ≤ angle &lt; 360; 0 for the centre.</summary>
    public static float Angle(Vector2 p)
    {
        var a = MathEx.SignedAngle(Vector2.UnitX, p);
        if (a < 0)
        {
            a += 360f;
        }

        // A hair below the +x axis would round up to a full turn.
        return a >= 360f ? 0f : a;
    }
}
