using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Player;

/// <summary>The build list: the launcher scene "Update" first, then the game's main scene, whose content the logic module brings.</summary>
internal static class PlayerScenes
{
    public const string Launcher = "Update";
    public const string Main = "main";

    public static SceneDefinition[] Create() => [new(Launcher, BootScreen.Build), new(Main, _ => AddCameraAndEvents())];

    /// <summary>Every scene has a camera that clears the screen and an event system for pointer input.</summary>
    public static void AddCameraAndEvents()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(0, 0, -10);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }
}
