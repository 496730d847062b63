/*
 * Builds the screen of a playing ad from engine UI objects: a root canvas with a black backdrop
 * and a centred label naming the ad. AdSdk.PlayFullScreen calls Open, keeps the returned root and
 * passes it to Close when the play time is over.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace AD.Simulated;

/// <summary>The full-screen surface a playing ad covers the game with; it takes every touch until it closes.</summary>
internal static class AdOverlay
{
    public const string ObjectName = "AdOverlay";

    /// <summary>Above any canvas the game makes.</summary>
    public const int SortingOrder = short.MaxValue;

    public static SceneObject Open(LoadedAd ad)
    {
        var root = new SceneObject(ObjectName);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<GraphicRaycaster>();
        // Closing is driven by a timer that knows nothing of scenes, so the overlay has to survive
        // a scene change during play.
        EngineObject.DontDestroyOnLoad(root);

        Stretched<Image>(root, "Backdrop").Color = Color.Black;
        var label = Stretched<Text>(root, "Label");
        label.Content = $"Ad: {ad.Format} {ad.PlacementId}";
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;
        return root;
    }

    public static void Close(SceneObject overlay)
    {
        // The root may already have been destroyed by the time the play timer fires.
        if (EngineObject.IsAlive(overlay))
        {
            EngineObject.Destroy(overlay);
        }
    }

    private static T Stretched<T>(SceneObject parent, string name)
        where T : Graphic
    {
        var graphic = new SceneObject(name).AddComponent<T>();
        var rect = graphic.RectTransform;
        rect.SetParent(parent.Transform, worldPositionStays: false);
        // Anchors at the parent's opposite corners with zero size delta and offset make the
        // graphic match the parent's rectangle at any resolution.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return graphic;
    }
}
