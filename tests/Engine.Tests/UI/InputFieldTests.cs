/*
 * Drives an InputField with simulated input and reads the outcome from the field and from the
 * label, caret and mark it controls. The constructor wires these parts and steps the scene once;
 * most tests then set a text, tap the field for focus and send keys, typed text or a composition
 * to scene.Input. Such input takes effect when the scene steps, so a step stands between sending
 * it and asserting. Press wraps one key stroke in its steps, and Play does the same for a chord
 * written as a string.
 */
using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Testing.Scenes;
using EngineInput = Engine.Input.Input;

namespace Engine.Tests.UI;

/// <summary>A field at (0, 0) 400×40 with its label, caret and composition mark, as a prefab would wire it; font size 20 advances 10 per character.</summary>
public class InputFieldTests
{
    /// <summary>On the field, right of any text the tests type: a press there puts the caret at the end.</summary>
    private static readonly Vector2 InField = new(350, 20);

    private readonly UIScene scene = new();
    private readonly InputField field;
    private readonly Text label;
    private readonly Image caret;
    private readonly Image mark;
    private readonly Text placeholder;

    public InputFieldTests()
    {
        var box = scene.Box("field", null, 0, 0, 400, 40);
        field = box.SceneObject.AddComponent<InputField>();
        label = scene.Rect("label", box, 10, 0, 380, 40).SceneObject.AddComponent<Text>();
        label.FontSize = 20;
        // The label and the placeholder cover the box, so both are taken out of raycasts to let a
        // press reach the field itself.
        label.RaycastTarget = false;
        // A child of the label, as is the mark, so the positions asserted in the tests count from
        // the start of the text and not from the field's edge.
        caret = scene.Box("caret", label, 0, 0, 1, 1);
        mark = scene.Box("mark", label, 0, 0, 1, 1);
        placeholder = scene.Rect("placeholder", box, 10, 0, 380, 40).SceneObject.AddComponent<Text>();
        placeholder.RaycastTarget = false;
        field.TextComponent = label;
        field.Caret = caret;
        field.CompositionMark = mark;
        field.Placeholder = placeholder;
        // Lets the field settle its parts before a test looks at them: placeholder shown, caret
        // hidden.
        scene.Step();
    }

    [Fact]
    public void A_tap_focuses_the_field_takes_the_keyboard_and_typed_text_shows_at_the_caret()
    {
        Assert.True(placeholder.Enabled);
        Assert.False(caret.Enabled);

        scene.Tap(InField);
        Assert.True(field.IsFocused);
        Assert.True(scene.Input.TextInputActive);
        Assert.False(placeholder.Enabled);
        Assert.True(caret.Enabled);

        scene.Input.Type("Hi ");
        scene.Step();
        // Sent in a second step, so it must join the earlier text at the caret and not replace it.
        scene.Input.Type("你好");
        scene.Step();

        Assert.Equal("Hi 你好", field.Text);
        Assert.Equal("Hi 你好", label.Content);
        Assert.Equal(5, field.CaretPosition);
        // Five characters at 10 each put the caret at 50.
        Assert.Equal(new Vector2(50, 0), caret.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// The label starts at x = 10, so the boundaries of "abcd" lie at 10, 20, 30, 40 and 50. A
    /// press at 31 is nearest to 30, caret 2; at 36 it is nearest to 40, caret 3. Presses left or
    /// right of the text go to its first or last boundary.
    /// </summary>
    [Theory]
    [InlineData(31, 2)]
    [InlineData(36, 3)]
    [InlineData(5, 0)]
    [InlineData(300, 4)]
    public void A_press_puts_the_caret_at_the_nearest_boundary_under_the_pointer(float x, int caretAt)
    {
        field.Text = "abcd";
        scene.Tap(new Vector2(x, 20));
        Assert.Equal(caretAt, field.CaretPosition);

        // Typing proves that the reported caret is also the place where text is inserted.
        scene.Input.Type("|");
        scene.Step();
        Assert.Equal("abcd".Insert(caretAt, "|"), field.Text);
    }

    /// <summary>
    /// Start text, keys, resulting text and caret. The caret counts UTF-16 units, so the emoji
    /// takes two, yet one key must cross or delete it whole: half of a surrogate pair would be
    /// broken text. Home, Right, Right in "a😀b" therefore goes 0, 1, 3. Backspace at the start and
    /// Delete at the end change nothing.
    /// </summary>
    public static TheoryData<string, Key[], string, int> Edits => new()
    {
        { "abcd", [Key.Backspace], "abc", 3 },
        { "abcd", [Key.Left, Key.Left, Key.Backspace], "acd", 1 },
        { "abcd", [Key.Home, Key.Delete], "bcd", 0 },
        { "abcd", [Key.Home, Key.Right, Key.Delete, Key.End, Key.Backspace], "ac", 2 },
        { "abcd", [Key.Home, Key.Backspace, Key.Left], "abcd", 0 },
        { "abcd", [Key.Delete, Key.Right], "abcd", 4 },
        { "a😀b", [Key.Left, Key.Backspace], "ab", 1 },
        { "a😀b", [Key.Home, Key.Right, Key.Right], "a😀b", 3 },
        { "a😀b", [Key.Home, Key.Right, Key.Delete], "ab", 1 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys_change_the_text_and_move_the_caret(string start, Key[] keys, string text, int caretAt)
    {
        field.Text = start;
        // The tap lands right of the text, so the keys start with the caret at the end.
        scene.Tap(InField);
        foreach (var key in keys)
        {
            Press(key);
        }

        Assert.Equal(text, field.Text);
        Assert.Equal(caretAt, field.CaretPosition);
    }

    /// <summary>
    /// Start text, chords, resulting text and selected text. A selection has a fixed end and a
    /// moving end: in the fifth row shift+Left selects "d", Right drops the selection at the end,
    /// two more shift+Left select "cd", and shift+Right shrinks it to "d".
    /// </summary>
    public static TheoryData<string, string[], string, string> SelectionEdits => new()
    {
        { "abcd", ["shift+Left", "shift+Left"], "abcd", "cd" },
        { "abcd", ["shift+Left", "shift+Left", "Backspace"], "ab", "" },
        { "abcd", ["shift+Home", "shift+Right", "Delete"], "a", "" },
        { "abcd", ["Home", "shift+End", "Left"], "abcd", "" },
        { "abcd", ["shift+Left", "Right", "shift+Left", "shift+Left", "shift+Right"], "abcd", "d" },
        { "abcd", ["ctrl+A"], "abcd", "abcd" },
        { "abcd", ["ctrl+A", "type:xy"], "xy", "" },
        { "abcd", ["Home", "shift+Right", "shift+Right", "ctrl+X", "End", "ctrl+V"], "cdab", "" },
        { "abcd", ["shift+Left", "ctrl+C", "Home", "ctrl+V", "ctrl+V"], "ddabcd", "" },
        { "a😀b", ["Left", "shift+Left", "ctrl+X"], "ab", "" },
    };

    [Theory]
    [MemberData(nameof(SelectionEdits))]
    public void Shift_selects_control_selects_all_and_typing_cutting_and_pasting_replace_the_selection(string start, string[] chords, string text, string selected)
    {
        field.Text = start;
        scene.Tap(InField);
        foreach (var chord in chords)
        {
            Play(chord);
        }

        Assert.Equal(text, field.Text);
        Assert.Equal(selected, field.SelectedText);
    }

    [Fact]
    public void The_selection_is_highlighted_and_copied_to_the_engines_clipboard_and_a_paste_keeps_one_line_within_the_limit()
    {
        var highlight = scene.Box("highlight", label, 0, 0, 1, 1);
        field.SelectionHighlight = highlight;
        field.CharacterLimit = 8;
        field.Text = "abcd";
        scene.Tap(InField);
        Play("shift+Left");
        Play("shift+Left");
        Assert.True(highlight.Enabled);
        // "cd" starts after two characters, at 20, and is two characters wide; the height of 20
        // equals the label's font size.
        Assert.Equal(new Vector2(20, 0), highlight.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(20, 20), highlight.RectTransform.SizeDelta);

        Play("ctrl+C");
        var clipboard = TextClipboard.Of(scene.Host.Context);
        Assert.Equal("cd", clipboard.Text);
        // "cd" is still selected, so the paste replaces it and "ab" leaves room for 6 of the 8
        // characters. Without the newline and the tab the clipboard reads "xyzzzzzz", of which
        // "xyzzzz" fits.
        clipboard.Text = "x\ny\tzzzzzz";
        Play("ctrl+V");
        Assert.Equal("abxyzzzz", field.Text);
        Assert.False(highlight.Enabled);
    }

    [Fact]
    public void A_held_key_edits_again_at_each_repeat_of_the_platform()
    {
        field.Text = "abcdef";
        scene.Tap(InField);
        scene.Input.PressKey(Key.Backspace);
        scene.Step();
        scene.Input.RepeatKey(Key.Backspace);
        scene.Step();
        // A step with the key held but no repeat must delete nothing. The press and the two
        // repeats make three deletions, "abcdef" to "abc".
        scene.Step();
        scene.Input.RepeatKey(Key.Backspace);
        scene.Step();
        scene.Input.ReleaseKey(Key.Backspace);
        scene.Step();

        Assert.Equal("abc", field.Text);
    }

    [Fact]
    public void Typing_inserts_at_the_caret_keeps_the_limit_and_drops_control_characters()
    {
        field.CharacterLimit = 6;
        field.Text = "ad";
        scene.Tap(InField);
        Press(Key.Left);
        // The caret is between "a" and "d". The tab and the newline are dropped, so only "b" and
        // "c" go in and the caret moves from 1 to 3.
        scene.Input.Type("b\tc\n");
        scene.Step();
        Assert.Equal("abcd", field.Text);
        Assert.Equal(3, field.CaretPosition);

        // Four of the six places are taken, so only "xy" fits; the "d" after the caret is kept and
        // not pushed out.
        scene.Input.Type("xyz");
        scene.Step();
        Assert.Equal("abcxyd", field.Text);
        // The limit also cuts a text assigned from code.
        field.Text = "1234567";
        Assert.Equal("123456", field.Text);
    }

    [Fact]
    public void While_focused_the_game_sees_no_keys_Enter_submits_and_Escape_lets_go()
    {
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        scene.Tap(InField);
        // A key press and the text it produces are sent separately: PressKey alone types nothing,
        // and Type supplies the character.
        scene.Input.PressKey(Key.A);
        scene.Input.PressKey(Key.Left);
        scene.Input.Type("a");
        scene.Step();
        Assert.False(EngineInput.GetKey(Key.A));
        Assert.False(EngineInput.GetKey(Key.Left));
        scene.Input.ReleaseKey(Key.A);
        scene.Input.ReleaseKey(Key.Left);

        Press(Key.Enter);
        Assert.Equal(["a"], submitted);
        Assert.True(field.IsFocused);

        scene.Input.PressKey(Key.Escape);
        scene.Step();
        Assert.False(field.IsFocused);
        Assert.False(scene.Input.TextInputActive);
        Assert.Null(scene.EventSystem.CurrentSelectedObject);
        // The field has already lost the focus here, yet the Escape that ended it must stay hidden
        // from the game, also in the next frame while it is still held. Otherwise the same press
        // could trigger a game action too.
        Assert.False(EngineInput.GetKeyDown(Key.Escape));
        scene.Step();
        Assert.False(EngineInput.GetKey(Key.Escape));

        scene.Input.ReleaseKey(Key.Escape);
        scene.Input.PressKey(Key.A);
        scene.Step();
        Assert.True(EngineInput.GetKey(Key.A));
        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void A_press_elsewhere_or_disabling_takes_the_focus_away()
    {
        scene.Tap(InField);
        // Well outside the 400×40 field.
        scene.Tap(new Vector2(600, 600));
        Assert.False(field.IsFocused);
        Assert.False(scene.Input.TextInputActive);

        scene.Tap(InField);
        // Disabling must release the focus and the text input at once; no step follows before the
        // assertions.
        field.Enabled = false;
        Assert.False(field.IsFocused);
        Assert.False(scene.Input.TextInputActive);

        field.Enabled = true;
        // The field is enabled again, so only Interactable can be what keeps this tap from
        // focusing it.
        field.Interactable = false;
        scene.Tap(InField);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void The_composition_shows_marked_at_the_caret_and_the_committed_text_replaces_it()
    {
        field.Text = "ab";
        scene.Tap(InField);
        Press(Key.Left);

        scene.Input.Compose("ni");
        scene.Step();
        // The label shows the composition in place, while Text stays "ab" until it is committed.
        Assert.Equal("anib", label.Content);
        Assert.Equal("ab", field.Text);
        Assert.Equal("ni", field.Composition);
        Assert.True(mark.Enabled);
        // The mark starts after "a", at 10, and spans the two characters of "ni". The caret
        // follows the composition, at 1 + 2 characters, or 30.
        Assert.Equal(new Vector2(10, -10), mark.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(20, 2), mark.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(30, 0), caret.RectTransform.AnchoredPosition);

        Press(Key.Backspace);                // the input method's own key while it composes
        Assert.Equal("ab", field.Text);

        // Committed text ends the composition by itself; no empty Compose is sent.
        scene.Input.Type("你");
        scene.Step();
        Assert.Equal("a你b", label.Content);
        Assert.Equal("a你b", field.Text);
        Assert.Equal(string.Empty, field.Composition);
        Assert.False(mark.Enabled);

        scene.Input.Compose("hao");
        scene.Step();
        // An empty composition cancels it, so nothing of "hao" may remain in the label.
        scene.Input.Compose(string.Empty);
        scene.Step();
        Assert.Equal("a你b", label.Content);
        Assert.False(mark.Enabled);
    }

    [Fact]
    public void The_caret_blinks_on_the_clock_and_shows_again_at_each_edit()
    {
        scene.Tap(InField);
        var shown = new List<bool>();
        for (var frame = 0; frame < 4; frame++)
        {
            // Read before each step, so the samples fall at 0, 0.3, 0.6 and 0.9 on the clock after
            // the tap: shown twice, then hidden twice. The edit after the loop must bring the
            // caret back.
            shown.Add(caret.Enabled);
            scene.Host.Step(0.3f);
        }

        scene.Input.Type("x");
        scene.Host.Step(0.3f);
        shown.Add(caret.Enabled);

        Assert.Equal([true, true, false, false, true], shown);
    }

    [Fact]
    public void Typed_markup_is_shown_as_typed()
    {
        scene.Tap(InField);
        scene.Input.Type("<b>x</b>");
        scene.Step();

        // One run that holds the tags as plain characters, with normal style, shows that the label
        // did not parse them.
        Assert.Equal([new TextRun("<b>x</b>", null, null, FontStyle.Normal)], label.Runs);
    }

    /// <summary>Plays "Key", "shift+Key", "ctrl+Key", or "type:text" (the platform's text input), each its own frames.</summary>
    private void Play(string chord)
    {
        if (chord.StartsWith("type:", StringComparison.Ordinal))
        {
            scene.Input.Type(chord["type:".Length..]);
            scene.Step();
            return;
        }

        var parts = chord.Split('+');
        // Any prefix other than "shift" counts as control, so a misspelt modifier is not reported.
        var modifier = parts.Length == 2 ? (parts[0] == "shift" ? Key.LeftShift : Key.LeftControl) : Key.None;
        if (modifier != Key.None)
        {
            // Pressed without a step of its own and held through both steps of Press, so the field
            // sees it down together with the key.
            scene.Input.PressKey(modifier);
        }

        // An unknown key name throws here, which exposes a typing error in the test data.
        Press(Enum.Parse<Key>(parts[^1]));
        scene.Input.ReleaseKey(modifier);
    }

    /// <summary>
    /// The press and the release each get a step, so pressing the same key twice in a row counts as
    /// two strokes and not as one held key.
    /// </summary>
    private void Press(Key key)
    {
        scene.Input.PressKey(key);
        scene.Step();
        scene.Input.ReleaseKey(key);
        scene.Step();
    }
}
