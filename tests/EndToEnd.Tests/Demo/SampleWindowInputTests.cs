using System.Globalization;
using Testing.Display;
using Testing.Frames;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The sample played in its real window on a virtual X screen, with the X server's own pointer:
/// a drag on the joystick walks the hero (the camera follows, so the map slides by), a five-millisecond
/// click opens the bag, a drag on the bag's list scrolls its rows, and so do the wheel and the bag's
/// scroll bar; a toast keeps clear of the settings window's buttons; and a line typed into the chat's
/// field (cut and pasted back on the way) goes to the game server while the hero stands still, and
/// once Escape has left the field its letters walk him again.
/// </summary>
[Collection(SampleCollection.Name)]
public sealed class SampleWindowInputTests(VirtualScreen screen) : IClassFixture<VirtualScreen>, IDisposable
{
    private static readonly (int X, int Y) StickCentre = SampleLayout.StickCentre;

    private static readonly (int X, int Top, int Bottom) Bar = SampleLayout.BagScrollbar;

    /// <summary>How the sample's log names the bag's first row shown.</summary>
    private const string FirstRowLog = "Demo: bag from row ";

    /// <summary>Map to the right of the hero, clear of the interface.</summary>
    private static readonly (int Left, int Top, int Width, int Height) Map = (700, 140, 360, 300);

    /// <summary>The rows of the open bag.</summary>
    private static readonly (int Left, int Top, int Width, int Height) BagRows = (400, 140, 480, 480);

    /// <summary>The settings window's bottom button, Rename.</summary>
    private static readonly (int Left, int Top, int Width, int Height) Rename = (494, 542, 292, 42);

    /// <summary>The open settings window's dark panel, left of its Rename button.</summary>
    private static readonly (int Left, int Top, int Width, int Height) SettingsMargin = (400, 540, 80, 40);

    /// <summary>Below the network button to the screen's bottom, across the width of a toast's strip: wherever the toast shows there, it darkens a good part of it.</summary>
    private static readonly (int Left, int Top, int Width, int Height) ToastBand = (280, 536, 720, 184);

    /// <summary>The chat's line field, where its text shows.</summary>
    private static readonly (int Left, int Top, int Width, int Height) ChatField = (SampleLayout.ChatField.X - 200, SampleLayout.ChatField.Y - 14, 400, 28);

    /// <summary>A toast's strip, 720 by 64 pixels 16 above the window's bottom edge, less its rounding.</summary>
    private static readonly (int Left, int Top, int Width, int Height) Toast = (290, 646, 700, 52);

    /// <summary>Bound of a wait for the window to settle: a guard against a hang, generous on a busy machine.</summary>
    private static readonly TimeSpan Settling = TimeSpan.FromSeconds(10);

    private readonly string folder = Directory.CreateTempSubdirectory("sample-input-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void Dragging_the_joystick_walks_the_hero_and_the_camera_follows()
    {
        var (play, pointer) = StartSample();
        using var running = play;
        // Untouched, the map holds still.
        var still = screen.WaitForStill(MapInPlace, Settling, "the map before the stick is touched");

        pointer.PressAndDrag(StickCentre, (StickCentre.X + 80, StickCentre.Y));
        var walking = screen.WaitFor(
            image => SlidLeft(image, still).Shift >= 20 && KnobAt(image, StickCentre.X + 75),
            TimeSpan.FromSeconds(5),
            "the map sliding left under the knob held to the right",
            image => $"the map {SlidLeft(image, still)} (shift, unmatched) and the knob {(KnobAt(image, StickCentre.X + 75) ? "held" : "elsewhere")}");
        pointer.Release();

        // The camera follows the hero, so the walk shows as the map sliding left under the interface.
        var (slid, mismatch) = SlidLeft(walking, still);
        Assert.True(slid >= 20 && mismatch < 0.2, $"the map slid {slid} px to the left ({mismatch:P0} unmatched) while the stick was held to the right");
        Assert.True(KnobAt(walking, StickCentre.X + 75), "the knob did not follow the drag");
        Assert.False(KnobAt(walking, StickCentre.X), "the knob stayed in the centre");

        // Let go, the knob leaves the spot it was dragged to and the hero stops.
        screen.WaitFor(image => !KnobAt(image, StickCentre.X + 75), TimeSpan.FromSeconds(5), "the knob let go after the release");
        screen.WaitForStill(MapInPlace, Settling, "the map once the hero has stopped");
    }

    [SkippableFact]
    public void A_five_millisecond_click_opens_the_bag_and_a_drag_scrolls_its_rows()
    {
        var (play, pointer) = StartSample();
        using var running = play;
        var opened = OpenBag(pointer);

        pointer.PressAndDrag((640, 520), (640, 270));
        pointer.Release();
        screen.WaitFor(image => Changed(image, opened, BagRows) > 0.1, TimeSpan.FromSeconds(5), "the bag's rows moved by the drag", image => $"the rows changed {Changed(image, opened, BagRows):P0}");
        var scrolled = screen.WaitForStill(RowsInPlace, Settling, "the bag's rows after the drag");

        Assert.True(Changed(scrolled, opened, BagRows) > 0.1, $"the rows changed only {Changed(scrolled, opened, BagRows):P0} after a drag up the list");
        Assert.True(PanelShare(scrolled) > 0.6, $"the bag closed or moved during the drag ({PanelShare(scrolled):P0} of its place dark)");
    }

    [SkippableFact]
    public void Ten_wheel_notches_move_the_bag_thirty_rows_and_dragging_its_scroll_bars_handle_runs_through_the_list()
    {
        var (play, pointer) = StartSample();
        using var running = play;
        var opened = OpenBag(pointer);
        var handleAtTop = HandleMiddle(opened);
        Assert.True(handleAtTop is { } top && top < Bar.Top + 20, $"the bar's handle is not at the top of the bar at first (its middle at {handleAtTop})");

        pointer.TurnWheel(640, 400, notchesTowards: 10);
        WaitForFirstRow(play, row => row - 1 >= 27, "ten wheel notches down the bag");

        // Once the list rests, the log's last word on its first row is where the notches took it.
        var afterWheel = screen.WaitForStill(RowsInPlace, Settling, "the bag's rows after the wheel");
        var rowsMoved = FirstRow(play) - 1;
        Assert.InRange(rowsMoved, 27, 33);

        // The handle shows the move: 30 of 1,000 rows is a few pixels down its bar.
        var grabAt = HandleMiddle(afterWheel) ?? throw new InvalidOperationException("no scroll bar handle on the screen after the wheel");
        Assert.True(grabAt > handleAtTop, $"the handle stayed at {grabAt} after the wheel moved the list");

        // Half the bar down is about half the list.
        pointer.PressAndDrag((Bar.X, grabAt), (Bar.X, grabAt + 240), steps: 12);
        pointer.Release();
        var dragged = WaitForFirstRow(play, row => row > 300, "a drag of the scroll bar's handle half its bar down");
        Assert.InRange(dragged, 301, 700);
        var handleNow = screen.WaitFor(image => HandleMiddle(image) > grabAt + 200, TimeSpan.FromSeconds(5), "the handle where it was dragged", image => $"its middle at {HandleMiddle(image)}");
        Assert.True(Changed(handleNow, afterWheel, BagRows) > 0.1, "the rows did not change with the handle's drag");
    }

    /// <summary>Clicks the bag's button and waits for the open bag to settle; returns how it looks.</summary>
    private ScreenImage OpenBag(WindowPointer pointer)
    {
        Assert.InRange(PanelShare(screen.Capture()), 0, 0.3);
        pointer.PressFor(SampleLayout.BagButton.X, SampleLayout.BagButton.Y, TimeSpan.FromMilliseconds(5));
        screen.WaitFor(
            image => PanelShare(image) > 0.6,
            TimeSpan.FromSeconds(5),
            "the open bag after a 5 ms click on its button",
            image => $"{PanelShare(image):P0} of the bag's place dark");
        return screen.WaitForStill(RowsInPlace, Settling, "the open bag");
    }

    /// <summary>The number (from 1) of the first row the bag shows, by the sample's last word on it in the log; 1 before it said any.</summary>
    private static int FirstRow(PlaySession play) =>
        play.Lines.Select(line => line.IndexOf(FirstRowLog, StringComparison.Ordinal) is var at and >= 0 ? line[(at + FirstRowLog.Length)..].Trim() : null)
            .LastOrDefault(row => row is not null) is { } last ? int.Parse(last, CultureInfo.InvariantCulture) : 1;

    private static int WaitForFirstRow(PlaySession play, Func<int, bool> reached, string after)
    {
        // The rows move in another process; its log is looked at, not stepped.
        Wait.Until(() => reached(FirstRow(play)), $"the bag's first row after {after}", TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(100));
        return FirstRow(play);
    }

    /// <summary>The middle row of the gold handle in the bag's scroll bar, or null when the bar shows none.</summary>
    private static int? HandleMiddle(ScreenImage image)
    {
        var rows = Enumerable.Range(Bar.Top, Bar.Bottom - Bar.Top).Where(y => image.IsNear(Bar.X, y, SampleLayout.HandleGold, 60)).ToArray();
        return rows.Length > 0 ? (rows[0] + rows[^1]) / 2 : null;
    }

    [SkippableFact]
    public void A_toast_leaves_the_settings_windows_Rename_button_uncovered()
    {
        var (play, pointer) = StartSample();
        using var running = play;
        pointer.PressFor(SampleLayout.SettingsButton.X, SampleLayout.SettingsButton.Y, TimeSpan.FromMilliseconds(50));
        screen.WaitFor(image => image.Share(SettingsMargin.Left, SettingsMargin.Top, SettingsMargin.Width, SettingsMargin.Height, IsPanel) > 0.9, TimeSpan.FromSeconds(5), "the settings window");
        var before = screen.WaitForStill((earlier, later) => Changed(later, earlier, ToastBand) == 0 && Changed(later, earlier, Rename) == 0, Settling, "the open settings window");

        // Switching the network says so in a toast, which is up for two seconds.
        pointer.PressFor(SampleLayout.NetworkButton.X, SampleLayout.NetworkButton.Y, TimeSpan.FromMilliseconds(50));
        play.WaitForLine("Toast: 网络 · network", TimeSpan.FromSeconds(5));
        var toasted = screen.WaitFor(image => Changed(image, before, ToastBand) > 0.2 && ToastUp(image), TimeSpan.FromSeconds(2), "the toast");

        Assert.True(Changed(toasted, before, Rename) < 0.02, $"{Changed(toasted, before, Rename):P0} of the Rename button changed under the toast");
    }

    [SkippableFact]
    public void A_line_typed_into_the_chat_field_goes_to_the_game_server_its_letters_do_not_walk_the_hero_and_after_Escape_they_do()
    {
        const string line = "dddd wasd hello";
        var (play, pointer) = StartSample();
        using var running = play;
        play.WaitForLine(" Online", TimeSpan.FromSeconds(20));

        // A field with the keyboard drops its hint.
        var unfocused = screen.Capture();
        pointer.PressFor(SampleLayout.ChatField.X, SampleLayout.ChatField.Y, TimeSpan.FromMilliseconds(5));
        var focused = screen.WaitFor(image => Changed(image, unfocused, ChatField) > 0.02, TimeSpan.FromSeconds(5), "the field without its hint after a click on it", image => $"the field changed {Changed(image, unfocused, ChatField):P0}");
        pointer.TypeText(line);

        // The window takes the keys in its own time: its frames are waited for, not slept through.
        var typed = screen.WaitFor(image => Changed(image, focused, ChatField) > 0.02, TimeSpan.FromSeconds(10), "the typed line in the field", image => $"the field changed {Changed(image, focused, ChatField):P0}");
        Assert.Equal(0, SlidLeft(typed, focused).Shift);

        // Cut out and pasted back through the system clipboard, the line is whole again.
        pointer.Chord("ctrl", "a");
        pointer.Chord("ctrl", "x");
        screen.WaitFor(image => Changed(image, focused, ChatField) < 0.01, TimeSpan.FromSeconds(10), "the field's empty look after its line was cut", image => $"the field differed by {Changed(image, focused, ChatField):P0}");
        pointer.Chord("ctrl", "v");
        pointer.Type("Return");
        play.WaitForLine($": {line}", TimeSpan.FromSeconds(10));
        var sent = screen.WaitForStill(MapInPlace, Settling, "the map once the line is sent");
        Assert.Equal(0, SlidLeft(sent, focused).Shift);

        // Escape gives the keyboard back: D walks the hero again, and the camera follows him.
        pointer.Type("Escape");
        pointer.Hold("d", TimeSpan.FromSeconds(1));
        var walked = screen.WaitFor(image => SlidLeft(image, sent).Shift >= 20, TimeSpan.FromSeconds(5), "the map sliding left after D was held", image => $"the map {SlidLeft(image, sent)} (shift, unmatched)");
        var (slid, mismatch) = SlidLeft(walked, sent);
        Assert.True(slid >= 20 && mismatch < 0.2, $"the map slid {slid} px to the left ({mismatch:P0} unmatched) while D was held after Escape left the field");
    }

    /// <summary>The sample in its window, its main scene up and the update's toast gone, and the pointer over that window.</summary>
    private (PlaySession Play, WindowPointer Pointer) StartSample()
    {
        Skip.If(screen.Display is null, screen.Reason);
        Skip.If(WindowPointer.Unavailable is not null, WindowPointer.Unavailable);
        var play = PlaySession.StartInWindow(screen, ["--data", Path.Combine(folder, "data")]);
        try
        {
            // The release's notes show as a toast at the first start: the tests begin once it is gone.
            screen.WaitFor(image => !ToastUp(image), TimeSpan.FromSeconds(10), "the main scene without a toast", image => $"{ToastShare(image):P0} of the toast's strip dark");
            return (play, WindowPointer.Find(screen.Display!, "Player", TimeSpan.FromSeconds(10)));
        }
        catch
        {
            play.Dispose();
            throw;
        }
    }

    /// <summary>Whether the map lies where it lay in the earlier picture: the hero and the camera stand still.</summary>
    private static bool MapInPlace(ScreenImage earlier, ScreenImage later) => SlidLeft(later, earlier).Shift == 0 && Changed(later, earlier, Map) < 0.02;

    /// <summary>Whether the bag's rows look as they did in the earlier picture: the list rests.</summary>
    private static bool RowsInPlace(ScreenImage earlier, ScreenImage later) => Changed(later, earlier, BagRows) == 0;

    /// <summary>Whether a toast's dark strip covers the bottom middle of the window.</summary>
    private static bool ToastUp(ScreenImage image) => ToastShare(image) > 0.5;

    private static double ToastShare(ScreenImage image) => image.Share(Toast.Left, Toast.Top, Toast.Width, Toast.Height, IsPanel);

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
