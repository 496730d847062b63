using Testing.Display;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The sample played in its real window on a virtual X screen, with the X server's own pointer:
/// a drag on the joystick walks the hero (the camera follows, so the map slides by), a five-millisecond
/// click opens the bag, a drag on the bag's list scrolls its rows, and a line typed into the chat's
/// field (cut and pasted back on the way) goes to the game server while the hero stands still, and
/// once Escape has left the field its letters walk him again.
/// </summary>
[Collection(SampleCollection.Name)]
public sealed class SampleWindowInputTests(VirtualScreen screen) : IClassFixture<VirtualScreen>, IDisposable
{
    private static readonly (int X, int Y) StickCentre = SampleLayout.StickCentre;

    /// <summary>Map to the right of the hero, clear of the interface.</summary>
    private static readonly (int Left, int Top, int Width, int Height) Map = (700, 140, 360, 300);

    /// <summary>The rows of the open bag.</summary>
    private static readonly (int Left, int Top, int Width, int Height) BagRows = (400, 140, 480, 480);

    /// <summary>The chat's line field, where its text shows.</summary>
    private static readonly (int Left, int Top, int Width, int Height) ChatField = (SampleLayout.ChatField.X - 200, SampleLayout.ChatField.Y - 14, 400, 28);

    private readonly string folder = Directory.CreateTempSubdirectory("sample-input-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void Dragging_the_joystick_walks_the_hero_and_the_camera_follows()
    {
        var (play, pointer) = StartSample();
        using var running = play;
        var still = screen.Capture();
        Thread.Sleep(500);
        var stillLater = screen.Capture();
        Assert.Equal(0, SlidLeft(stillLater, still).Shift);

        pointer.PressAndDrag(StickCentre, (StickCentre.X + 80, StickCentre.Y));
        Thread.Sleep(800);
        var walking = screen.Capture();
        pointer.Release();

        // The camera follows the hero, so the walk shows as the map sliding left under the interface.
        var (slid, mismatch) = SlidLeft(walking, stillLater);
        Assert.True(slid >= 20 && mismatch < 0.2, $"the map slid {slid} px to the left ({mismatch:P0} unmatched) while the stick was held to the right");
        Assert.True(KnobAt(walking, StickCentre.X + 75), "the knob did not follow the drag");
        Assert.False(KnobAt(walking, StickCentre.X), "the knob stayed in the centre");

        // Let go, the knob leaves the spot it was dragged to and the hero stops.
        screen.WaitFor(image => !KnobAt(image, StickCentre.X + 75), TimeSpan.FromSeconds(5), "the knob let go after the release");
        Thread.Sleep(300);
        var settled = screen.Capture();
        Thread.Sleep(500);
        Assert.Equal(0, SlidLeft(screen.Capture(), settled).Shift);
    }

    [SkippableFact]
    public void A_five_millisecond_click_opens_the_bag_and_a_drag_scrolls_its_rows()
    {
        var (play, pointer) = StartSample();
        using var running = play;
        Assert.InRange(PanelShare(screen.Capture()), 0, 0.3);

        pointer.PressFor(SampleLayout.BagButton.X, SampleLayout.BagButton.Y, TimeSpan.FromMilliseconds(5));
        var opened = screen.WaitFor(
            image => PanelShare(image) > 0.6,
            TimeSpan.FromSeconds(5),
            "the open bag after a 5 ms click on its button",
            image => $"{PanelShare(image):P0} of the bag's place dark");
        Thread.Sleep(300);
        opened = screen.Capture();

        pointer.PressAndDrag((640, 520), (640, 270));
        pointer.Release();
        Thread.Sleep(1500);
        var scrolled = screen.Capture();

        Assert.True(Changed(scrolled, opened, BagRows) > 0.1, $"the rows changed only {Changed(scrolled, opened, BagRows):P0} after a drag up the list");
        Assert.True(PanelShare(scrolled) > 0.6, $"the bag closed or moved during the drag ({PanelShare(scrolled):P0} of its place dark)");
    }

    [SkippableFact]
    public void A_line_typed_into_the_chat_field_goes_to_the_game_server_its_letters_do_not_walk_the_hero_and_after_Escape_they_do()
    {
        const string line = "dddd wasd hello";
        var (play, pointer) = StartSample();
        using var running = play;
        play.WaitForLine(" Online", TimeSpan.FromSeconds(20));

        pointer.PressFor(SampleLayout.ChatField.X, SampleLayout.ChatField.Y, TimeSpan.FromMilliseconds(5));
        Thread.Sleep(300);
        var focused = screen.Capture();
        pointer.TypeText(line);
        Thread.Sleep(500);
        var typed = screen.Capture();
        Assert.Equal(0, SlidLeft(typed, focused).Shift);
        Assert.True(Changed(typed, focused, ChatField) > 0.02, $"the field changed only {Changed(typed, focused, ChatField):P0} while a line was typed into it");

        // Cut out and pasted back through the system clipboard, the line is whole again.
        pointer.Type("ctrl+a");
        pointer.Type("ctrl+x");
        Thread.Sleep(300);
        var cut = screen.Capture();
        Assert.True(Changed(cut, focused, ChatField) < 0.01, $"the field differed by {Changed(cut, focused, ChatField):P0} from its empty look after its line was cut");
        pointer.Type("ctrl+v");
        pointer.Type("Return");
        play.WaitForLine($": {line}", TimeSpan.FromSeconds(10));
        Thread.Sleep(300);
        var sent = screen.Capture();
        Assert.Equal(0, SlidLeft(sent, focused).Shift);

        // Escape gives the keyboard back: D walks the hero again, and the camera follows him.
        pointer.Type("Escape");
        pointer.HoldKey("d", TimeSpan.FromSeconds(1));
        Thread.Sleep(300);
        var (slid, mismatch) = SlidLeft(screen.Capture(), sent);
        Assert.True(slid >= 20 && mismatch < 0.2, $"the map slid {slid} px to the left ({mismatch:P0} unmatched) while D was held after Escape left the field");
    }

    /// <summary>The sample in its window, its main scene up and the update's toast gone, and the pointer over that window.</summary>
    private (PlaySession Play, WindowPointer Pointer) StartSample()
    {
        Skip.If(screen.Display is null, screen.Reason);
        Skip.If(WindowPointer.Unavailable is not null, WindowPointer.Unavailable);
        var play = PlaySession.StartInWindow(screen, ["--data", Path.Combine(folder, "data")]);
        Thread.Sleep(3000);
        return (play, WindowPointer.Find(screen.Display!, "Player", TimeSpan.FromSeconds(10)));
    }

    private static (int Shift, double Mismatch) SlidLeft(ScreenImage now, ScreenImage earlier) =>
        now.LeftwardShift(earlier, Map.Left, Map.Top, Map.Width, Map.Height, most: 200);

    private static double Changed(ScreenImage now, ScreenImage earlier, (int Left, int Top, int Width, int Height) area) =>
        now.ShareChanged(earlier, area.Left, area.Top, area.Width, area.Height);

    /// <summary>Whether the stick's white knob covers the point on the stick's row.</summary>
    private static bool KnobAt(ScreenImage image, int x) =>
        image.Share(x - 10, StickCentre.Y - 10, 20, 20, c => c.R > 215 && c.G > 215 && c.B > 215, step: 4) > 0.8;

    private static double PanelShare(ScreenImage image) => image.Share(BagRows.Left, BagRows.Top, BagRows.Width, BagRows.Height, IsPanel);

    /// <summary>The bag's dark panel and row backings, against the bright map.</summary>
    private static bool IsPanel((byte R, byte G, byte B) c) => c.R < 90 && c.G < 90 && c.B < 110;
}
