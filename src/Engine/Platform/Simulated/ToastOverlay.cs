using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Platform.Simulated;

/// <summary>
/// A toast on screen: a dark strip with the message at the bottom edge, above all other interface, gone after
/// its time. It keeps below the games' controls (a window's bottom row of buttons, the corner sticks and
/// buttons lie higher or beside it), so it never covers a button the player may be about to press.
/// </summary>
internal sealed class ToastOverlay : Behaviour
{
    private const int SortingOrder = short.MaxValue;
    private const int FontSize = 28;
    private static readonly Vector2 StripSize = new(720, 64);
    private static readonly Vector2 StripPosition = new(0, 16);

    private float remainingSeconds;

    public static ToastOverlay Show(string message, float seconds)
    {
        var canvas = new SceneObject("Toast").AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;

        var strip = new SceneObject("Strip").AddComponent<Image>();
        var rect = strip.RectTransform;
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        // Anchor and pivot share the bottom centre, so the strip's lower edge sits 120 units above
        // the canvas's bottom and its upper edge at 184.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = StripSize;
        rect.AnchoredPosition = StripPosition;
        strip.Color = new Color(0f, 0f, 0f, 0.75f);
        strip.RaycastTarget = false;

        var label = new SceneObject("Message").AddComponent<Text>();
        var labelRect = label.RectTransform;
        labelRect.SetParent(rect, worldPositionStays: false);
        // Corner anchors with zero offsets stretch the label over the whole strip.
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.OffsetMin = labelRect.OffsetMax = Vector2.Zero;
        label.Content = message;
        label.FontSize = FontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;

        var overlay = canvas.SceneObject.AddComponent<ToastOverlay>();
        // Must be set before the first Update, which would otherwise count down from 0 and destroy
        // the toast at once.
        overlay.remainingSeconds = seconds;
        return overlay;
    }

    // Real time, so a paused game does not keep the toast up.
    protected override void Update()
    {
        remainingSeconds -= Engine.Core.Time.UnscaledDeltaTime;
        if (remainingSeconds <= 0)
        {
            Destroy(SceneObject);
        }
    }
}
