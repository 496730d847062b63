using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A text label: its <see cref="Content"/> (with markup when <see cref="SupportRichText"/>), laid out in
/// the rectangle with the engine's font metrics and drawn as runs of text the backend renders.
/// </summary>
public class Text : Graphic
{
    public const int DefaultFontSize = 14;

    [Serialized]
    private string content = string.Empty;

    [Serialized]
    private int fontSize = DefaultFontSize;

    [Serialized]
    private TextAnchor alignment = TextAnchor.UpperLeft;

    [Serialized]
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    [Serialized]
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    [Serialized]
    private bool supportRichText = true;

    [Serialized]
    private float lineSpacing = 1f;

    public string Content
    {
        get => content;
        set
        {
            value ??= string.Empty;
            if (content != value)
            {
                content = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Font size in pixels, at least 1.</summary>
    public int FontSize
    {
        get => fontSize;
        set
        {
            fontSize = Math.Max(1, value);
            SetVerticesDirty();
        }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set
        {
            alignment = value;
            SetVerticesDirty();
        }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set
        {
            horizontalOverflow = value;
            SetVerticesDirty();
        }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set
        {
            verticalOverflow = value;
            SetVerticesDirty();
        }
    }

    public bool SupportRichText
    {
        get => supportRichText;
        set
        {
            supportRichText = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Line height as a multiple of the font's.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            lineSpacing = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The styled runs the content reads as.</summary>
    public IReadOnlyList<TextRun> Runs => supportRichText ? RichTextParser.Parse(content) : [new TextRun(content, null, null, FontStyle.Normal)];

    /// <summary>Width the text needs on lines broken only at line feeds.</summary>
    public float PreferredWidth => Layout(wrap: false, truncate: false).Width;

    /// <summary>Height the whole text needs at the rectangle's current width.</summary>
    public float PreferredHeight => Layout(horizontalOverflow == HorizontalWrapMode.Wrap, truncate: false).Height;

    protected override void OnPopulateMesh(GraphicGeometry into)
    {
        var layout = Layout(horizontalOverflow == HorizontalWrapMode.Wrap, verticalOverflow == VerticalWrapMode.Truncate);
        foreach (var run in layout.Runs)
        {
            into.AddText(run.Box, run.Text, run.FontSize, run.Style, run.Color);
        }
    }

    private TextLayout Layout(bool wrap, bool truncate) =>
        TextLayout.Build(Runs, new TextLayoutSettings(fontSize, Color, alignment, wrap, truncate, lineSpacing), UIService.FontMetrics, RectTransform.Rect);
}
