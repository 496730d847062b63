using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace MyScripts.Tests;

/// <summary>
/// A headless engine on a virtual clock with an overlay canvas filling its 1280×720 screen, an event
/// system and scripted input. Rectangles are placed by their lower-left corner in their parent, so
/// under the canvas their numbers are screen pixels.
/// </summary>
internal sealed class UITestScene
{
    public UITestScene()
    {
        Host = new EngineHost();
        Host.Start();
        InputState.Of(Host.Context).Source = Input;
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Canvas.SceneObject.AddComponent<GraphicRaycaster>();
        EventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public EngineHost Host { get; }

    public ScriptedInputSource Input { get; } = new();

    public Canvas Canvas { get; }

    public EventSystem EventSystem { get; }

    public List<string> Journal { get; } = new();

    /// <summary>An orthographic main camera at the origin looking along +z, 10 units high.</summary>
    public static Camera MainCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        return camera;
    }

    /// <summary>Makes <paramref name="target"/> note its clicks as "name:Click" in <see cref="Journal"/>.</summary>
    public void RecordClicks(Component target) => target.SceneObject.AddComponent<ClickRecorder>().Journal = Journal;

    /// <summary>A rectangle with its lower-left corner at (x, y) in its parent (the canvas when none), anchored and pivoted there.</summary>
    public RectTransform Rect(string name, Component? parent, float x, float y, float width, float height, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.SetActive(active);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent((parent ?? Canvas).Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>A rectangle with an image, so that it takes pointer hits.</summary>
    public Image Box(string name, Component? parent, float x, float y, float width, float height, bool active = true) =>
        Rect(name, parent, x, y, width, height, active).SceneObject.AddComponent<Image>();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    /// <summary>Finger 0 down at <paramref name="at"/> for one frame, then lifted for one.</summary>
    public void Tap(Vector2 at)
    {
        Input.Touch(0, at);
        Step();
        Input.Lift(0);
        Step();
    }

    /// <summary>Finger 0 at each point in turn, one frame each; it stays down.</summary>
    public void Swipe(params Vector2[] points)
    {
        foreach (var point in points)
        {
            Input.Touch(0, point);
            Step();
        }
    }
}
