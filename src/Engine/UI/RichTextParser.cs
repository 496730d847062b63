/*
 * Turns label markup into a flat list of styled text runs in three passes over one token list.
 * Tokenize splits the string into text and tags that are well formed on their own, Match rewrites
 * tags without a partner as text in place, and Emit walks the result with a style stack. The order
 * matters: Emit pops without checking, which works because Match leaves only properly nested
 * pairs. No state is kept between calls, and malformed markup comes out as visible text instead of
 * an error.
 */
using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Reads label markup into styled runs. Tags: &lt;color=name&gt;, &lt;color=#RRGGBB&gt; or
/// &lt;color=#RRGGBBAA&gt;, &lt;size=N&gt;, &lt;b&gt; and &lt;i&gt;, each closed by its &lt;/name&gt;, nested freely.
/// A tag only takes effect with its closing tag; anything else that looks like a tag — unknown
/// names, bad values, a tag never closed, a closing tag with no opening one — is shown as text.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// The comparer ignores case, so "Red" and "red" are the same colour, while tag names are
    /// matched exactly.
    /// </summary>
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF),
        ["black"] = Hex(0x000000),
        ["blue"] = Hex(0x0000FF),
        ["brown"] = Hex(0xA52A2A),
        ["cyan"] = Hex(0x00FFFF),
        ["darkblue"] = Hex(0x00008B),
        ["fuchsia"] = Hex(0xFF00FF),
        ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080),
        ["gray"] = Hex(0x808080),
        ["lightblue"] = Hex(0xADD8E6),
        ["lime"] = Hex(0x00FF00),
        ["magenta"] = Hex(0xFF00FF),
        ["maroon"] = Hex(0x800000),
        ["navy"] = Hex(0x000080),
        ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500),
        ["purple"] = Hex(0x800080),
        ["red"] = Hex(0xFF0000),
        ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080),
        ["white"] = Hex(0xFFFFFF),
        ["yellow"] = Hex(0xFFFF00),
    };

    public static IReadOnlyList<TextRun> Parse(string markup)
    {
        ArgumentNullException.ThrowIfNull(markup);
        var tokens = Tokenize(markup);
        Match(tokens);
        return Emit(tokens);
    }

    /// <summary>Parses a colour value as the colour tag takes it: a name or #RRGGBB / #RRGGBBAA.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        if (value.StartsWith('#'))
        {
            var hex = value.AsSpan(1);
            // AllowHexSpecifier admits hex digits alone, with no sign, spaces or 0x prefix. Other
            // lengths, such as the three digits of #FFF, are refused.
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
            {
                // Six digits are shifted up and given full alpha so both forms unpack alike:
                // FF8000 becomes FF8000FF, which is red 1, green 128/255, blue 0, alpha 1.
                var rgba = hex.Length == 6 ? (bits << 8) | 0xFF : bits;
                color = new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
                return true;
            }

            color = default;
            return false;
        }

        return NamedColors.TryGetValue(value, out color);
    }

    private static List<Token> Tokenize(string markup)
    {
        var tokens = new List<Token>();
        var text = new StringBuilder();
        var i = 0;
        while (i < markup.Length)
        {
            var c = markup[i];
            if (c == '<')
            {
                var end = markup.IndexOf('>', i + 1);
                // The body runs to the first '>' after this '<'. When it is no tag, only the '<'
                // is taken as text and scanning resumes at the next character, so in "<<b>" the
                // second '<' still opens a bold tag.
                if (end > i && TryReadTag(markup[(i + 1)..end], out var tag))
                {
                    Flush(text, tokens);
                    // The source text is kept with its brackets so that Match can show the tag
                    // exactly as written.
                    tokens.Add(tag with { Raw = markup[i..(end + 1)] });
                    i = end + 1;
                    continue;
                }
            }

            text.Append(c);
            i++;
        }

        Flush(text, tokens);
        return tokens;
    }

    private static void Flush(StringBuilder text, List<Token> tokens)
    {
        // Called before a tag is added and once at the end, so tokens stay in source order.
        // Adjacent tags produce no empty text token between them.
        if (text.Length > 0)
        {
            tokens.Add(new Token(TokenKind.Text, text.ToString(), string.Empty, default));
            text.Clear();
        }
    }

    private static bool TryReadTag(string body, out Token tag)
    {
        tag = default;
        if (body.StartsWith('/'))
        {
            var name = body[1..];
            // The comparison is exact, so "</B>" or "</b >" is not a closing tag and stays text.
            if (name is "color" or "size" or "b" or "i")
            {
                tag = new Token(TokenKind.Close, string.Empty, name, default);
                return true;
            }

            return false;
        }

        if (body is "b" or "i")
        {
            tag = new Token(TokenKind.Open, string.Empty, body, new Style(null, null, body == "b" ? FontStyle.Bold : FontStyle.Italic));
            return true;
        }

        var equals = body.IndexOf('=');
        if (equals < 0)
        {
            return false;
        }

        var key = body[..equals];
        // Everything after the first '=' is the value, with one pair of matching quotes removed:
        // color="red" and color=red are equal.
        var value = Unquote(body[(equals + 1)..]);
        if (key == "color" && TryParseColor(value, out var color))
        {
            tag = new Token(TokenKind.Open, string.Empty, key, new Style(color, null, FontStyle.Normal));
            return true;
        }

        // NumberStyles.None takes digits alone, so "+12", "1.5" and " 12" fail, as do zero and
        // numbers too large for an int.
        if (key == "size" && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var size) && size > 0)
        {
            tag = new Token(TokenKind.Open, string.Empty, key, new Style(null, size, FontStyle.Normal));
            return true;
        }

        return false;
    }

    private static string Unquote(string value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>Pairs opening and closing tags; a closing tag closes the nearest open tag of its name, and tags left unpaired turn into text.</summary>
    private static void Match(List<Token> tokens)
    {
        // Holds the token indexes of tags still open, outermost first. Text replaces a tag at its
        // own index, so these indexes stay valid.
        var open = new List<int>();
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (token.Kind == TokenKind.Open)
            {
                open.Add(i);
            }
            else if (token.Kind == TokenKind.Close)
            {
                // In "<b>x<i>y</b>" the closing b finds the b at index 0. The i opened after it
                // becomes the text "<i>", and the result is bold "x<i>y".
                var at = open.FindLastIndex(j => tokens[j].Name == token.Name);
                if (at < 0)
                {
                    tokens[i] = AsText(token);
                    continue;
                }

                // Tags opened inside this one and not closed before it are text.
                for (var k = open.Count - 1; k > at; k--)
                {
                    tokens[open[k]] = AsText(tokens[open[k]]);
                }

                open.RemoveRange(at, open.Count - at);
            }
        }

        foreach (var j in open)
        {
            tokens[j] = AsText(tokens[j]);
        }
    }

    private static Token AsText(Token tag) => new(TokenKind.Text, tag.Raw, string.Empty, default);

    private static List<TextRun> Emit(List<Token> tokens)
    {
        var runs = new List<TextRun>();
        // Holds the style in force before each open tag, so a closing tag restores the surrounding
        // style without undoing its own change.
        var styles = new Stack<Style>();
        var current = new Style(null, null, FontStyle.Normal);
        foreach (var token in tokens)
        {
            switch (token.Kind)
            {
                case TokenKind.Open:
                    styles.Push(current);
                    // An inner colour or size replaces the outer one, and null inherits it. Flags
                    // add up, so italic inside bold gives both.
                    current = new Style(token.Style.Color ?? current.Color, token.Style.Size ?? current.Size, current.Flags | token.Style.Flags);
                    break;
                case TokenKind.Close:
                    current = styles.Pop();
                    break;
                default:
                    Append(runs, new TextRun(token.Raw, current.Color, current.Size, current.Flags));
                    break;
            }
        }

        return runs;
    }

    private static void Append(List<TextRun> runs, TextRun run)
    {
        // Gives the last run the new text and compares, which tests whether everything but the
        // text is equal. Joining such runs keeps an unpaired tag that became text from splitting a
        // run in two.
        if (runs.Count > 0 && runs[^1] with { Text = run.Text } == run)
        {
            runs[^1] = run with { Text = runs[^1].Text + run.Text };
        }
        else
        {
            runs.Add(run);
        }
    }

    private static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    private enum TokenKind
    {
        Text,
        Open,
        Close,
    }

    /// <summary>
    /// A null colour or size means the tag says nothing about it and the enclosing value holds.
    /// </summary>
    private readonly record struct Style(Color? Color, int? Size, FontStyle Flags);

    /// <summary>Text (its characters in <see cref="Raw"/>), or an opening or closing tag with its source text kept for when it turns out unpaired.</summary>
    private readonly record struct Token(TokenKind Kind, string Raw, string Name, Style Style);
}
