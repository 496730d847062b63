using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text field. A press (click or tap) gives it the focus and the keyboard: it then takes the
/// platform's text input (not key codes, so every layout and input method types what it shows), edits
/// with backspace, delete, the left and right arrows, home and end, submits with Enter and lets go
/// with Escape, a press elsewhere, or being disabled. While the input method composes, the composed
/// text shows at the caret over the composition mark until it is committed or dropped. The caret and
/// the mark are children of the text object, placed by the field along its left edge; typed text is
/// shown as typed, never as markup.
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
    private string text = string.Empty;

    [Serialized]
    private int characterLimit;

    private int caretIndex;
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
            caretIndex = text.Length;
            Refresh();
        }
    }

    /// <summary>Where the caret stands, in characters of <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => caretIndex;
        set
        {
            caretIndex = Boundary(Math.Clamp(value, 0, text.Length));
            Refresh();
        }
    }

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
            caretIndex = text.Length;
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
        if (eventData.Button == PointerButton.Left)
        {
            Focus();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        text = Limit(text);
        caretIndex = text.Length;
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

        if (input.GetTextKeyDown(Key.Backspace) && caretIndex > 0)
        {
            var from = Boundary(caretIndex - 1);
            Remove(from, caretIndex);
            caretIndex = from;
        }

        if (input.GetTextKeyDown(Key.Delete) && caretIndex < text.Length)
        {
            Remove(caretIndex, After(caretIndex));
        }

        if (input.GetTextKeyDown(Key.Left) && caretIndex > 0)
        {
            MoveCaret(Boundary(caretIndex - 1));
        }

        if (input.GetTextKeyDown(Key.Right) && caretIndex < text.Length)
        {
            MoveCaret(After(caretIndex));
        }

        if (input.GetTextKeyDown(Key.Home))
        {
            MoveCaret(0);
        }

        if (input.GetTextKeyDown(Key.End))
        {
            MoveCaret(text.Length);
        }

        if (input.GetTextKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(text);
        }
    }

    private void Compose(string composed, int cursor)
    {
        composition = composed;
        compositionCursor = Math.Clamp(cursor, 0, composed.Length);
    }

    private void Insert(string typed)
    {
        if (characterLimit > 0)
        {
            typed = Cut(typed, characterLimit - text.Length);
        }

        if (typed.Length == 0)
        {
            return;
        }

        SetText(text.Insert(caretIndex, typed));
        caretIndex += typed.Length;
    }

    private void Remove(int from, int to)
    {
        SetText(text.Remove(from, to - from));
        Touched();
    }

    private void MoveCaret(int to)
    {
        caretIndex = to;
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

    /// <summary><paramref name="index"/>, or the start of the surrogate pair it falls inside.</summary>
    private int Boundary(int index) =>
        index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]) ? index - 1 : index;

    /// <summary>The boundary after the character at <paramref name="index"/>.</summary>
    private int After(int index) =>
        index + 1 < text.Length && char.IsHighSurrogate(text[index]) && char.IsLowSurrogate(text[index + 1]) ? index + 2 : index + 1;
}
