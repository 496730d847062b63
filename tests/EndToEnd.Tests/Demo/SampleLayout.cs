namespace EndToEnd.Tests.Demo;

/// <summary>Where the sample's main-scene controls sit in its 1280x720 window (pixels, row 0 at the top), and how they look.</summary>
internal static class SampleLayout
{
    /// <summary>The red attack button, bottom right.</summary>
    public static readonly (int X, int Y) AttackButton = (1197, 627);

    public static readonly (byte R, byte G, byte B) AttackRed = (198, 40, 40);

    /// <summary>The bag button, top right; it clicks when pressed.</summary>
    public static readonly (int X, int Y) BagButton = (1226, 86);

    /// <summary>The joystick's centre, bottom left.</summary>
    public static readonly (int X, int Y) StickCentre = (160, 560);

    /// <summary>Whether a pixel looks like the map's ground: grass (greens) or path (browns).</summary>
    public static bool IsGround((byte R, byte G, byte B) c) => (c.G > c.R + 20 && c.G > c.B + 20) || (c.R > c.G && c.G > c.B && c.R - c.B > 40);

    /// <summary>Whether the main scene is on the screen: its attack button shows.</summary>
    public static bool ShowsMainScene(ScreenImage image) => image.IsNear(AttackButton.X, AttackButton.Y, AttackRed, 30);
}
