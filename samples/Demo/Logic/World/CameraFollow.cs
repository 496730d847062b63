using Engine.Core;
using Engine.Rendering;

namespace Demo.World;

/// <summary>The scene's main camera follows the hero, kept inside the map by the follow's bounds, and shakes on a hit.</summary>
public static class CameraFollow
{
    private const float CameraHalfHeight = 3.6f;

    /// <summary>Points the main camera (made when the scene has none) at <paramref name="target"/>, within <paramref name="map"/>.</summary>
    public static void Follow(Transform target, MapView map)
    {
        var camera = Camera.Main ?? new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = CameraHalfHeight;
        camera.BackgroundColor = new Color(0.09f, 0.13f, 0.17f);
        var follow = camera.SceneObject.GetComponent<LookAt>() ?? camera.SceneObject.AddComponent<LookAt>();

        // The follow lets the camera sink two units below the map by default; the sample keeps the view on the map.
        LookAt.yDownFix = 0;
        LookAt.Flash();
        LookAt.minSize = map.Min;
        LookAt.maxSize = map.Max;
        follow.target = target;
    }

    /// <summary>A short shake of the view, as a swing lands.</summary>
    public static void Shake() => LookAt.DoShake(0.12f, 0.05f);
}
