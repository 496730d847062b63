using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Testing.Scenes;

/// <summary>
/// A headless engine on a virtual clock with an overlay canvas filling its 1280×720 screen, an event
/// system and scripted input. Rectangles are placed by their lower-left corner in their parent (the
/// canvas when none), so under the canvas their numbers are screen pixels. Used on the test's thread.
/// </summary>
public sealed class UIScene
{
    public UIScene()
    {
        Host = new EngineHost();
        Host.Start();
        UI = UISystem.Of(Host.Context);
        InputState.Of(Host.Context).Source = Input;
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Raycaster = Canvas.SceneObject.AddComponent<GraphicRaycaster>();
        EventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public EngineHost Host { get; }

    public UISystem UI { get; }

    public ScriptedInputSource Input { get; } = new();

    public Canvas Canvas { get; }

    public GraphicRaycaster Raycaster { get; }

    public EventSystem EventSystem { get; }

    /// <summary>What the recorders noted, in order.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>An orthographic main camera at the origin looking along +z, 10 units high.</summary>
    public static Camera MainCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        return camera;
    }

    /// <summary>A rectangle with its lower-left corner at (x, y) in its parent, anchored and pivoted there; no graphic.</summary>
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

    /// <summary>Makes <paramref name="target"/> note every pointer event it handles as "name:Event" in <see cref="Journal"/>.</summary>
    public PointerRecorder Record(Component target)
    {
        var recorder = target.SceneObject.AddComponent<PointerRecorder>();
        recorder.Journal = Journal;
        return recorder;
    }

    /// <summary>Makes <paramref name="target"/> note only its clicks, as "name:Click", in <see cref="Journal"/>.</summary>
    public void RecordClicks(Component target) => target.SceneObject.AddComponent<ClickRecorder>().Journal = Journal;

    public void Step(int frames = 1) => Host.Steps(frames);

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

    /// <summary>Lifts finger 0 and runs the frame that sees it.</summary>
    public void Lift()
    {
        Input.Lift(0);
        Step();
    }
}
