using System.Numerics;
using Engine.Core;
using Engine.Desktop.Tests.Hosting;
using Engine.Platform;
using Engine.UI;

namespace Engine.Desktop.Tests.Input;

/// <summary>
/// A focused field in a real window, fed through the window library's own event queue with the
/// composition and text events an input method sends (a virtual screen has none to type with): the
/// composed text shows on its mark, the committed text replaces it, and the library's text input is
/// on exactly while the field has the keyboard. The engine's clipboard is the system's.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowTextInputTests(VirtualDisplay display)
{
    private const int Width = 200;
    private const int Height = 100;
    private const int FontSize = 20;

    /// <summary>The label's left edge and middle row, from the window's bottom.</summary>
    private const int LabelLeft = 20;
    private const int LabelMiddle = 50;

    private static readonly Color32 Green = new(0, 255, 0);

    [SkippableFact]
    public void A_composition_shows_on_its_mark_and_the_committed_text_takes_its_place()
    {
        Skip.IfNot(display.Available, display.Reason);
        var host = new EngineHost();
        var field = Field();
        host.Step();

        var (asked, composing, committed, released) = display.OnWindowThread(() =>
        {
            using var window = new TestWindow(host, Width, Height);
            var before = WindowEvents.TextInputActive;
            field.Focus();
            var focused = WindowEvents.TextInputActive;
            WindowEvents.Compose("ni", 2);
            window.Frame();
            var composed = (field.Composition, field.Text, Marked: MarkedColumns(window.Capture()));
            WindowEvents.Commit("你");
            window.Frame();
            var done = (field.Composition, field.Text, Marked: MarkedColumns(window.Capture()));
            field.Unfocus();
            return ((before, focused), composed, done, WindowEvents.TextInputActive);
        });

        Assert.Equal((false, true), asked);
        Assert.Equal(("ni", string.Empty), (composing.Composition, composing.Text));
        Assert.InRange(composing.Marked, FontSize / 2, FontSize * 2);
        Assert.Equal((string.Empty, "你", 0), committed);
        Assert.False(released);
    }

    [SkippableFact]
    public void While_the_window_is_open_the_engines_clipboard_is_the_systems()
    {
        Skip.IfNot(display.Available, display.Reason);
        var host = new EngineHost();

        var seen = display.OnWindowThread(() =>
        {
            using var window = new TestWindow(host, Width, Height);
            var clipboard = TextClipboard.Of(host.Context);
            WindowEvents.PutOnClipboard("粘贴 paste");
            var fromSystem = clipboard.Text;
            clipboard.Text = string.Empty;
            var emptied = WindowEvents.ClipboardHasText;
            clipboard.Text = "复制 copy";
            return (fromSystem, emptied, WindowEvents.ClipboardHasText, clipboard.Text);
        });

        Assert.Equal(("粘贴 paste", false, true, "复制 copy"), seen);
    }

    /// <summary>A field across the window with a white label, a hidden caret and a green composition mark.</summary>
    private static InputField Field()
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        new SceneObject("events").AddComponent<EventSystem>();
        var box = Box(canvas, LabelLeft - 10, LabelMiddle - 20, Width - 20, 40).SceneObject.AddComponent<Image>();
        box.Color = new Color32(0, 0, 0);
        var field = box.SceneObject.AddComponent<InputField>();
        var label = Box(box, 10, 0, Width - 40, 40).SceneObject.AddComponent<Text>();
        label.FontSize = FontSize;
        label.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = label;
        field.CompositionMark = Box(label, 0, 0, 0, 0).SceneObject.AddComponent<Image>();
        field.CompositionMark.Color = Green;
        return field;
    }

    /// <summary>How many columns of the label's row band show the mark's green.</summary>
    private static int MarkedColumns(RenderedFrame frame)
    {
        var columns = 0;
        for (var x = 0; x < Width; x++)
        {
            for (var y = LabelMiddle - FontSize; y < LabelMiddle; y++)
            {
                if (frame.Pixel(x, y) == Green)
                {
                    columns++;
                    break;
                }
            }
        }

        return columns;
    }

    private static RectTransform Box(Component parent, float x, float y, float width, float height)
    {
        var rect = new SceneObject("box").AddComponent<RectTransform>();
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }
}
