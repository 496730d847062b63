namespace EndToEnd.Tests.Demo;

/// <summary>Where the sample's main-scene controls sit in its 1280x720 window (pixels, row 0 at the top), and how they look.</summary>
internal static class SampleLayout
{
    /// <summary>The red attack button, bottom right.</summary>
    public static readonly (int X, int Y) AttackButton = (1197, 627);

    public static readonly (byte R, byte G, byte B) AttackRed = (198, 40, 40);

    /// <summary>The bag button, top right; it clicks when pressed.</summary>
    public static readonly (int X, int Y) BagButton = (1226, 86);

    /// <summary>The chat's line field, above the quick-chat buttons in the chat panel, top left.</summary>
    public static readonly (int X, int Y) ChatField = (236, 296);

    /// <summary>The joystick's centre, bottom left.</summary>
    public static readonly (int X, int Y) StickCentre = (160, 560);

    /// <summary>Whether the main scene is on the screen: its attack button shows.</summary>
    public static bool ShowsMainScene(ScreenImage image) => image.IsNear(AttackButton.X, AttackButton.Y, AttackRed, 30);
}
