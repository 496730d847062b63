using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace MyScripts.Tests.utils;

/// <summary>
/// A started headless engine with an overlay canvas over the default 1280×720 screen, an event system
/// and scripted input. Boxes are placed by their lower-left corner, so under the canvas their numbers
/// are screen pixels.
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

    public RectTransform Rect(string name, Component? parent, float x, float y, float width, float height)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent((parent ?? Canvas).Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>A box with an image, so pointers hit it.</summary>
    public Image Box(string name, Component? parent, float x, float y, float width, float height) =>
        Rect(name, parent, x, y, width, height).SceneObject.AddComponent<Image>();

    /// <summary>Makes <paramref name="target"/> note its clicks as "name:Click" in <see cref="Journal"/>.</summary>
    public void RecordClicks(Component target) => target.SceneObject.AddComponent<ClickRecorder>().Journal = Journal;

    /// <summary>An orthographic main camera at the origin looking along +z, 10 units high.</summary>
    public static Camera MainCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        return camera;
    }

    public void Step() => Host.Step();

    public void Tap(Vector2 at)
    {
        Input.Touch(0, at);
        Step();
        Input.Lift(0);
        Step();
    }
}
