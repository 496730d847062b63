using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A headless engine with an overlay canvas filling a 1280×720 screen, an event system and scripted
/// input. Boxes are placed by their lower-left corner in their parent's rectangle, so under the
/// canvas their numbers are screen pixels.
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

    public List<string> Journal { get; } = new();

    /// <summary>A rectangle with lower-left corner (x, y) in its parent's rectangle and the given size; no graphic.</summary>
    public RectTransform Rect(string name, Component? parent, float x, float y, float width, float height)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent((parent ?? Canvas).Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>A box with an image, so it takes pointer hits.</summary>
    public Image Box(string name, Component? parent, float x, float y, float width, float height) =>
        Rect(name, parent, x, y, width, height).SceneObject.AddComponent<Image>();

    /// <summary>Records the pointer events <paramref name="target"/> handles into <see cref="Journal"/> as "name:Event".</summary>
    public PointerRecorder Record(Component target)
    {
        var recorder = target.SceneObject.AddComponent<PointerRecorder>();
        recorder.Journal = Journal;
        return recorder;
    }

    public void Step() => Host.Step();

    public void Tap(Vector2 at)
    {
        Input.Touch(0, at);
        Step();
        Input.Lift(0);
        Step();
    }

    /// <summary>Puts finger 0 down at the first point, then moves it through the others one frame each (it stays down).</summary>
    public void Swipe(params Vector2[] points)
    {
        foreach (var point in points)
        {
            Input.Touch(0, point);
            Step();
        }
    }

    public void Lift()
    {
        Input.Lift(0);
        Step();
    }
}
