namespace EndToEnd.Tests.Demo;

/// <summary>Where the sample's main-scene controls sit in its 1280x720 window (pixels, row 0 at the top), and how they look.</summary>
internal static class SampleLayout
{
    /// <summary>The red attack button, bottom right.</summary>
    public static readonly (int X, int Y) AttackButton = (1197, 627);

    public static readonly (byte R, byte G, byte B) AttackRed = (198, 40, 40);

    /// <summary>The bag button, top right; it clicks when pressed.</summary>
    public static readonly (int X, int Y) BagButton = (1226, 86);

    /// <summary>The column of the open bag's scroll bar, along the right of its rows, and the rows it runs from top to bottom.</summary>
    public static readonly (int X, int Top, int Bottom) BagScrollbar = (888, 130, 634);

    /// <summary>The bar's gold handle.</summary>
    public static readonly (byte R, byte G, byte B) HandleGold = (242, 194, 48);

    /// <summary>The settings button, top right, left of the bag button.</summary>
    public static readonly (int X, int Y) SettingsButton = (1138, 86);

    /// <summary>The open settings window's network button, the middle one of its three.</summary>
    public static readonly (int X, int Y) NetworkButton = (640, 507);

    /// <summary>The chat's line field, above the quick-chat buttons in the chat panel, top left.</summary>
    public static readonly (int X, int Y) ChatField = (236, 296);

    /// <summary>The joystick's centre, bottom left.</summary>
    public static readonly (int X, int Y) StickCentre = (160, 560);

    /// <summary>Whether a pixel looks like the map's ground: grass (greens) or path (browns).</summary>
    public static bool IsGround((byte R, byte G, byte B) c) => (c.G > c.R + 20 && c.G > c.B + 20) || (c.R > c.G && c.G > c.B && c.R - c.B > 40);

    /// <summary>Whether the main scene is on the screen: its attack button shows.</summary>
    public static bool ShowsMainScene(ScreenImage image) => image.IsNear(AttackButton.X, AttackButton.Y, AttackRed, 30);
}
