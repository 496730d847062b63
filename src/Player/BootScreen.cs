using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using ILRuntimeAdapter;

namespace Player;

/// <summary>
/// The launcher scene's objects: the boot screen (title, progress bar with its counter and speed line,
/// the hidden failure dialog and the hidden start-up error panel) carrying <see cref="HotUpdate"/>, an
/// event system for the buttons and a camera that clears the screen.
/// </summary>
internal static class BootScreen
{
    public const string RootName = "BootScreen";

    private static readonly Color Backdrop = new(0.07f, 0.08f, 0.11f, 1f);
    private static readonly Color Panel = new(0.16f, 0.17f, 0.22f, 1f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Track = new(0.22f, 0.23f, 0.28f, 1f);
    private static readonly Color Progress = new(0.27f, 0.72f, 0.38f, 1f);
    private static readonly Color Confirm = new(0.23f, 0.5f, 0.85f, 1f);
    private static readonly Color Dismiss = new(0.45f, 0.45f, 0.5f, 1f);

    private const float BarWidth = 720;

    // The failure dialog and the error panel cover the progress bar with a margin, so no end of it shows beside them.
    private const float BoxWidth = BarWidth + 60;

    public static void Build(Scene scene)
    {
        PlayerScenes.AddCameraAndEvents();
        var root = new SceneObject(RootName).AddComponent<RectTransform>();
        root.SceneObject.AddComponent<Canvas>();
        root.SceneObject.AddComponent<GraphicRaycaster>();
        // The backdrop only paints, so it is taken out of pointer hits; the bar's images are
        // treated the same way.
        Ui.Fill(Ui.Stretch("Background", root), Backdrop).RaycastTarget = false;
        Ui.Label(Ui.Rect("Title", root, new Vector2(0, 90), new Vector2(900, 60)), "正在检查游戏资源", 36);
        BuildProgress(root);
        BuildDialog(root);
        BuildErrorPanel(root);
        // Attached last, when all the objects above are already in place below the root.
        root.SceneObject.AddComponent<HotUpdate>();
    }

    private static void BuildProgress(RectTransform root)
    {
        var bar = Ui.Rect("pgsDownloader", root, new Vector2(0, -20), new Vector2(BarWidth, 24));
        Ui.Fill(Ui.Stretch("bg", bar), Track).RaycastTarget = false;
        var value = Ui.Fill(Ui.Stretch("val", bar), Progress);
        value.Type = ImageType.Filled;
        value.FillMethod = FillMethod.Horizontal;
        value.FillAmount = 0f;
        value.RaycastTarget = false;
        Ui.Label(Ui.Rect("txtProgress", bar, new Vector2(0, -36), new Vector2(BarWidth, 32)), string.Empty, 20);
        var speed = Ui.Label(Ui.Rect("txtSpeed", bar, new Vector2(0, -72), new Vector2(BarWidth, 32)), string.Empty, 18);
        speed.SceneObject.SetActive(false);
    }

    private static void BuildDialog(RectTransform root)
    {
        var dialog = Ui.Stretch("Dialog", root);
        Ui.Fill(dialog, Shade);
        var box = Ui.Rect("Box", dialog, Vector2.Zero, new Vector2(BoxWidth, 300));
        Ui.Fill(box, Panel);
        // The headline is the launcher's, chosen for each failure it shows.
        Ui.Label(Ui.Rect("txtMessage", box, new Vector2(0, 80), new Vector2(500, 70)), string.Empty, 24);
        Ui.Label(Ui.Rect("txtReason", box, new Vector2(0, 10), new Vector2(520, 70)), string.Empty, 14);
        Ui.Button("btnOk", box, new Vector2(-120, -70), "重试", Confirm);
        Ui.Button("btnCancel", box, new Vector2(120, -70), "退出", Dismiss);
        dialog.SceneObject.SetActive(false);
    }

    private static void BuildErrorPanel(RectTransform root)
    {
        var panel = Ui.Stretch("Error", root);
        Ui.Fill(panel, Shade);
        var box = Ui.Rect("Box", panel, Vector2.Zero, new Vector2(BoxWidth, 260));
        Ui.Fill(box, Panel);
        Ui.Label(Ui.Rect("txtMessage", box, new Vector2(0, 50), new Vector2(560, 110)), string.Empty, 24);
        Ui.Button("btnQuit", box, new Vector2(0, -70), "退出游戏", Dismiss);
        panel.SceneObject.SetActive(false);
    }
}
