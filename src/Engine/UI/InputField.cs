using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Engine.UI;

/// <summary>
/// A one-line text field. A press (click or tap) gives it the focus and the keyboard and puts the caret
/// at the nearest character boundary under the pointer: it then takes the
/// platform's text input (not key codes, so every layout and input method types what it shows), edits
/// with backspace, delete, the left and right arrows, home and end, submits with Enter and lets go
/// with Escape, a press elsewhere, or being disabled. Shift with the arrows, home or end selects, and
/// control+A selects all; typing, backspace and delete replace the selection; control+C, X and V copy,
/// cut and paste through the engine's clipboard (the system's). While the input method composes, the
/// composed text shows at the caret over the composition mark until it is committed or dropped. The
/// caret, the mark and the selection's highlight are children of the text object, placed by the field
/// along its left edge; typed text is shown as typed, never as markup.
/// </summary>
public class InputField : Selectable
{
    /// <summary>The caret is shown this long, then hidden as long, from the last edit on.</summary>
    public const double CaretBlinkSeconds = 0.5;

    private const float CaretWidth = 2f;
    private const float MarkHeight = 2f;

    [Serialized]
    private Text? textComponent;

    [Serialized]
    private Graphic? placeholder;

    [Serialized]
    private Graphic? caret;

    [Serialized]
    private Graphic? compositionMark;

    [Serialized]
    private Graphic? selectionHighlight;

    [Serialized]
    private string text = string.Empty;

    [Serialized]
    private int characterLimit;

    private int caretIndex;

    // The other end of the selection; the caret's own index when nothing is selected.
    private int anchorIndex;
    private string composition = string.Empty;
    private int compositionCursor;
    private double lastEdit;

    /// <summary>Enter was pressed; the argument is the field's text.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The text changed, by typing or by <see cref="Text"/>.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    public string Text
    {
        get => text;
        set
        {
            SetText(Limit(value ?? string.Empty));
            caretIndex = anchorIndex = text.Length;
            Refresh();
        }
    }

    /// <summary>Where the caret stands, in characters of <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => caretIndex;
        set
        {
            caretIndex = anchorIndex = Boundary(Math.Clamp(value, 0, text.Length));
            Refresh();
        }
    }

    public int SelectionStart => Math.Min(caretIndex, anchorIndex);

    public int SelectionEnd => Math.Max(caretIndex, anchorIndex);

    public string SelectedText => text[SelectionStart..SelectionEnd];

    private bool HasSelection => caretIndex != anchorIndex;

    /// <summary>The input method's text not committed yet; empty when it is not composing.</summary>
    public string Composition => composition;

    /// <summary>At most this many characters; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            Text = text;
        }
    }

    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            Refresh();
        }
    }

    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Refresh();
        }
    }

    public Graphic? Caret
    {
        get => caret;
        set
        {
            caret = value;
            Refresh();
        }
    }

    public Graphic? CompositionMark
    {
        get => compositionMark;
        set
        {
            compositionMark = value;
            Refresh();
        }
    }

    public Graphic? SelectionHighlight
    {
        get => selectionHighlight;
        set
        {
            selectionHighlight = value;
            Refresh();
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Takes the focus and the keyboard, the caret at the end; nothing when not interactable.</summary>
    public void Focus()
    {
        if (!IsInteractable())
        {
            return;
        }

        EventSystem.Current?.SetSelectedObject(SceneObject);
        if (!IsFocused)
        {
            IsFocused = true;
            caretIndex = anchorIndex = text.Length;
            UIService.Input.TakeKeyboard(this);
        }

        Touched();
    }

    /// <summary>Gives the keyboard back and drops any composition; the text stays.</summary>
    public void Unfocus()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        Compose(string.Empty, 0);
        UIService.Input.ReleaseKeyboard(this);
        if (EventSystem.Current is { } events && events.CurrentSelectedObject == SceneObject)
        {
            events.SetSelectedObject(null);
        }

        Refresh();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        Focus();
        // The input method owns the caret while it composes.
        if (IsFocused && composition.Length == 0 && IsAlive(textComponent)
            && ScreenConversions.ScreenPointToLocalPointInRectangle(textComponent!.RectTransform, eventData.Position, Canvas?.EventCamera, out var local))
        {
            MoveCaret(BoundaryNearest(local.X - textComponent.RectTransform.Rect.XMin), extend: false);
            Refresh();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        text = Limit(text);
        caretIndex = anchorIndex = text.Length;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        Unfocus();
        base.OnDisable();
    }

    protected override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        // A press elsewhere took the selection, so the focus goes with it.
        if (EventSystem.Current?.CurrentSelectedObject != SceneObject)
        {
            Unfocus();
            return;
        }

        var input = UIService.Input;
        foreach (var typed in input.Text)
        {
            Take(typed);
        }

        // While the input method composes, the editing keys are its own.
        if (composition.Length == 0)
        {
            Edit(input);
        }

        Refresh();
    }

    private void Take(TextInputEvent typed)
    {
        if (typed.Composing)
        {
            Compose(Printable(typed.Text), typed.Cursor);
        }
        else
        {
            Compose(string.Empty, 0);
            Insert(Printable(typed.Text));
        }

        Touched();
    }

    private void Edit(InputState input)
    {
        if (input.GetTextKeyDown(Key.Escape))
        {
            Unfocus();
            return;
        }

        var shift = input.GetTextKey(Key.LeftShift) || input.GetTextKey(Key.RightShift);
        if (input.GetTextKey(Key.LeftControl) || input.GetTextKey(Key.RightControl))
        {
            Shortcuts(input);
        }

        if (input.GetTextKeyDown(Key.Backspace))
        {
            Replace(HasSelection ? anchorIndex : Before(caretIndex), caretIndex, string.Empty);
        }

        if (input.GetTextKeyDown(Key.Delete))
        {
            Replace(HasSelection ? anchorIndex : After(caretIndex), caretIndex, string.Empty);
        }

        if (input.GetTextKeyDown(Key.Left))
        {
            MoveCaret(HasSelection && !shift ? SelectionStart : Before(caretIndex), shift);
        }

        if (input.GetTextKeyDown(Key.Right))
        {
            MoveCaret(HasSelection && !shift ? SelectionEnd : After(caretIndex), shift);
        }

        if (input.GetTextKeyDown(Key.Home))
        {
            MoveCaret(0, shift);
        }

        if (input.GetTextKeyDown(Key.End))
        {
            MoveCaret(text.Length, shift);
        }

        if (input.GetTextKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(text);
        }
    }

    private void Shortcuts(InputState input)
    {
        if (input.GetTextKeyDown(Key.A))
        {
            anchorIndex = 0;
            MoveCaret(text.Length, extend: true);
        }

        var clipboard = TextClipboard.Of(OwnerContext);
        if ((input.GetTextKeyDown(Key.C) || input.GetTextKeyDown(Key.X)) && HasSelection)
        {
            clipboard.Text = SelectedText;
        }

        if (input.GetTextKeyDown(Key.X))
        {
            Replace(SelectionStart, SelectionEnd, string.Empty);
        }

        if (input.GetTextKeyDown(Key.V))
        {
            Insert(Printable(clipboard.Text));
        }
    }

    private void Compose(string composed, int cursor)
    {
        composition = composed;
        compositionCursor = Math.Clamp(cursor, 0, composed.Length);
    }

    /// <summary>Puts <paramref name="typed"/> in the selection's place (at the caret when none), as much as the limit lets in.</summary>
    private void Insert(string typed)
    {
        if (characterLimit > 0)
        {
            typed = Cut(typed, characterLimit - text.Length + (SelectionEnd - SelectionStart));
        }

        if (typed.Length > 0)
        {
            Replace(SelectionStart, SelectionEnd, typed);
        }
    }

    /// <summary>Puts <paramref name="inserted"/> between two boundaries, in either order; the caret goes after it.</summary>
    private void Replace(int from, int to, string inserted)
    {
        var (start, end) = (Math.Min(from, to), Math.Max(from, to));
        SetText(text.Remove(start, end - start).Insert(start, inserted));
        caretIndex = anchorIndex = start + inserted.Length;
        Touched();
    }

    /// <summary>Moves the caret; <paramref name="extend"/> keeps the selection's other end where it is.</summary>
    private void MoveCaret(int to, bool extend)
    {
        caretIndex = to;
        if (!extend)
        {
            anchorIndex = to;
        }

        Touched();
    }

    private void SetText(string value)
    {
        if (text == value)
        {
            return;
        }

        text = value;
        OnValueChanged.Invoke(text);
    }

    /// <summary>Restarts the caret's blink, so that it shows at once where the caret went.</summary>
    private void Touched() => lastEdit = Time.RealTimeSinceStartupAsDouble;

    /// <summary>Shows the text with the composition at the caret, and places the caret and the mark on it.</summary>
    private void Refresh()
    {
        if (!IsAlive(textComponent))
        {
            return;
        }

        var label = textComponent!;
        label.SupportRichText = false;
        var before = text[..caretIndex];
        label.Content = before + composition + text[caretIndex..];
        if (IsAlive(placeholder))
        {
            placeholder!.Enabled = !IsFocused && text.Length == 0;
        }

        var metrics = UIService.FontMetrics;
        var lineHeight = metrics.GetLineHeight(label.FontSize);
        var caretX = Width(before + composition[..compositionCursor], label.FontSize);
        if (IsAlive(caret))
        {
            var blink = (Time.RealTimeSinceStartupAsDouble - lastEdit) % (2 * CaretBlinkSeconds);
            caret!.Enabled = IsFocused && blink < CaretBlinkSeconds;
            Place(caret.RectTransform, caretX, 0, new Vector2(CaretWidth, lineHeight));
        }

        if (IsAlive(selectionHighlight))
        {
            selectionHighlight!.Enabled = IsFocused && HasSelection;
            var startX = Width(text[..SelectionStart], label.FontSize);
            var size = new Vector2(Width(text[SelectionStart..SelectionEnd], label.FontSize), lineHeight);
            Place(selectionHighlight.RectTransform, startX, 0, size);
        }

        if (IsAlive(compositionMark))
        {
            compositionMark!.Enabled = IsFocused && composition.Length > 0;
            var markX = Width(before, label.FontSize);
            var size = new Vector2(Width(composition, label.FontSize), MarkHeight);
            Place(compositionMark.RectTransform, markX, -lineHeight / 2, size);
        }
    }

    private float Width(string shown, int fontSize)
    {
        var metrics = UIService.FontMetrics;
        var width = 0f;
        foreach (var rune in shown.EnumerateRunes())
        {
            width += metrics.GetAdvance(rune, fontSize);
        }

        return width;
    }

    /// <summary>Puts <paramref name="rect"/> at <paramref name="x"/> along its parent's left edge, <paramref name="y"/> off its middle.</summary>
    private static void Place(RectTransform rect, float x, float y, Vector2 size)
    {
        var leftMiddle = new Vector2(0, 0.5f);
        rect.AnchorMin = leftMiddle;
        rect.AnchorMax = leftMiddle;
        rect.Pivot = leftMiddle;
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(x, y);
    }

    private string Limit(string value) => characterLimit > 0 ? Cut(value, characterLimit) : value;

    /// <summary>At most <paramref name="length"/> characters of <paramref name="value"/>, never half a surrogate pair.</summary>
    private static string Cut(string value, int length)
    {
        if (length <= 0)
        {
            return string.Empty;
        }

        if (value.Length <= length)
        {
            return value;
        }

        return char.IsLowSurrogate(value[length]) ? value[..(length - 1)] : value[..length];
    }

    /// <summary>Line breaks, tabs and other control characters have no place on one line.</summary>
    private static string Printable(string typed)
    {
        var kept = new StringBuilder(typed.Length);
        foreach (var c in typed)
        {
            if (!char.IsControl(c))
            {
                kept.Append(c);
            }
        }

        return kept.ToString();
    }

    /// <summary>The character boundary nearest to <paramref name="x"/> along the label.</summary>
    private int BoundaryNearest(float x)
    {
        var metrics = UIService.FontMetrics;
        var fontSize = textComponent!.FontSize;
        var (index, left) = (0, 0f);
        foreach (var rune in text.EnumerateRunes())
        {
            var advance = metrics.GetAdvance(rune, fontSize);
            if (x < left + advance / 2)
            {
                break;
            }

            left += advance;
            index += rune.Utf16SequenceLength;
        }

        return index;
    }

    /// <summary><paramref name="index"/>, or the start of the surrogate pair it falls inside.</summary>
    private int Boundary(int index) =>
        index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]) ? index - 1 : index;

    /// <summary>The boundary before the character ending at <paramref name="index"/>; 0 stays 0.</summary>
    private int Before(int index) => index > 0 ? Boundary(index - 1) : 0;

    /// <summary>The boundary after the character at <paramref name="index"/>; the end stays the end.</summary>
    private int After(int index) =>
        index >= text.Length ? text.Length
        : index + 1 < text.Length && char.IsHighSurrogate(text[index]) && char.IsLowSurrogate(text[index + 1]) ? index + 2
        : index + 1;
}
