using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace MyGame;

/// <summary>
/// The game's root component, on the root object prefab_p/Canvas that the launcher creates once the game
/// is up to date: it greets the player, and answers the space key and a click on the button.
/// </summary>
public sealed class GameRoot : Behaviour
{
    public const string ReadyLine = "MyGame: the main scene is ready";

    private Text? message;
    private int presses;

    protected override void Start()
    {
        message = Transform.Find("Message")?.SceneObject.GetComponent<Text>();
        Transform.Find("Button")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() => Say("Clicked!"));
        Say("Hello from MyGame");
        Logger.Info(ReadyLine);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space))
        {
            Say($"Space pressed {++presses} times");
        }
    }

    private void Say(string text)
    {
        if (message is not null)
        {
            message.Content = text;
        }

        Logger.Info("MyGame: " + text);
    }
}
