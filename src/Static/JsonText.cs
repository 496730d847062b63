#nullable enable
using System.Globalization;
using System.Text;
#if !NETCOREAPP
// Compiled into the Player's settings task as well, which has no implicit usings.
using System;
using System.Collections.Generic;
using System.Linq;
#endif

/// <summary>
/// A strict reader of JSON text: one value (object, array, string, number, true, false or null) and
/// nothing after it. Objects become dictionaries, arrays lists, numbers <see cref="Number"/> (kept as
/// written), the rest strings, booleans and null. The settings read JSON with their own reader because
/// the Player's build task is compiled against the standard library alone, whose JSON reader takes
/// text that is not JSON (an object without its closing brace, two objects in a row) for a file.
/// </summary>
internal sealed class JsonText
{
    private readonly string text;
    private int at;

    private JsonText(string text) => this.text = text;

    /// <exception cref="FormatException">The text is not JSON ("is not JSON: … at line L, column C"), or an object names a member twice ("name: is given twice").</exception>
    public static object? Parse(string text)
    {
        var reader = new JsonText(text);
        var value = reader.ReadValue(string.Empty);
        reader.SkipSpace();
        return reader.at < text.Length ? throw reader.Fail("the end of the text") : value;
    }

    private object? ReadValue(string path)
    {
        SkipSpace();
        var next = at < text.Length ? text[at] : '\0';
        switch (next)
        {
            case '{':
                return ReadObject(path);
            case '[':
                return ReadArray(path);
            case '"':
                return ReadString();
            case 't':
                return ReadWord("true", true);
            case 'f':
                return ReadWord("false", false);
            case 'n':
                return ReadWord("null", null);
            default:
                return next == '-' || IsDigit(next) ? ReadNumber() : throw Fail("a value");
        }
    }

    private Dictionary<string, object?> ReadObject(string path)
    {
        var members = new Dictionary<string, object?>(StringComparer.Ordinal);
        at++;
        if (Next('}'))
        {
            return members;
        }

        do
        {
            SkipSpace();
            if (at >= text.Length || text[at] != '"')
            {
                throw Fail("a member name in quotes");
            }

            var name = ReadString();
            Expect(':');
            var value = ReadValue(path + name + ".");
            if (members.ContainsKey(name))
            {
                throw new FormatException($"{path}{name}: is given twice");
            }

            members.Add(name, value);
        }
        while (Next(','));

        Expect('}');
        return members;
    }

    private List<object?> ReadArray(string path)
    {
        var items = new List<object?>();
        at++;
        if (Next(']'))
        {
            return items;
        }

        do
        {
            items.Add(ReadValue(path + "[" + items.Count.ToString(CultureInfo.InvariantCulture) + "]."));
        }
        while (Next(','));

        Expect(']');
        return items;
    }

    private string ReadString()
    {
        var start = at++;
        var value = new StringBuilder();
        while (at < text.Length && text[at] != '"')
        {
            var c = text[at++];
            if (c < ' ')
            {
                at--;
                throw Fail("a control character escaped (\\n, \\t, \\u0000 …)");
            }

            value.Append(c == '\\' ? Escaped() : c);
        }

        if (at >= text.Length)
        {
            throw Problem(start, "the string that starts there has no closing '\"'");
        }

        at++;
        return value.ToString();
    }

    private char Escaped()
    {
        var c = at < text.Length ? text[at++] : '\0';
        switch (c)
        {
            case '"':
            case '\\':
            case '/':
                return c;
            case 'b':
                return '\b';
            case 'f':
                return '\f';
            case 'n':
                return '\n';
            case 'r':
                return '\r';
            case 't':
                return '\t';
            case 'u' when at + 4 <= text.Length && text.Substring(at, 4).All(Uri.IsHexDigit):
                at += 4;
                return (char)int.Parse(text.Substring(at - 4, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            default:
                at--;
                throw Fail("an escape (\\\", \\\\, \\/, \\b, \\f, \\n, \\r, \\t or \\u and four hex digits)");
        }
    }

    private Number ReadNumber()
    {
        var start = at;
        Take('-');
        if (!Take('0'))
        {
            Digits();
        }

        if (Take('.'))
        {
            Digits();
        }

        if (Take('e') || Take('E'))
        {
            if (!Take('+'))
            {
                Take('-');
            }

            Digits();
        }

        return new Number(text.Substring(start, at - start));
    }

    private void Digits()
    {
        if (at >= text.Length || !IsDigit(text[at]))
        {
            throw Fail("a digit");
        }

        while (at < text.Length && IsDigit(text[at]))
        {
            at++;
        }
    }

    private object? ReadWord(string word, object? value)
    {
        if (string.CompareOrdinal(text, at, word, 0, word.Length) != 0)
        {
            throw Fail("a value");
        }

        at += word.Length;
        return value;
    }

    // The next character, after any white space: between the parts of an object or array.
    private bool Next(char c)
    {
        SkipSpace();
        return Take(c);
    }

    // The character right here: inside a number.
    private bool Take(char c)
    {
        if (at < text.Length && text[at] == c)
        {
            at++;
            return true;
        }

        return false;
    }

    private void Expect(char c)
    {
        if (!Next(c))
        {
            throw Fail($"'{c}'");
        }
    }

    private void SkipSpace()
    {
        while (at < text.Length && text[at] is ' ' or '\t' or '\n' or '\r')
        {
            at++;
        }
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    private FormatException Fail(string expected)
    {
        var found = at >= text.Length ? "the end of the text" : text[at] < ' ' ? string.Format(CultureInfo.InvariantCulture, "U+{0:X4}", (int)text[at]) : $"'{text[at]}'";
        return Problem(at, $"{expected} is expected, not {found}");
    }

    private FormatException Problem(int position, string what)
    {
        var line = 1;
        var lineStart = 0;
        for (var i = 0; i < position; i++)
        {
            if (text[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }

        return new FormatException(string.Format(CultureInfo.InvariantCulture, "is not JSON at line {0}, column {1}: {2}", line, position - lineStart + 1, what));
    }

    /// <summary>A JSON number as written, so that a message can quote it and a reader take it as the type it needs.</summary>
    public sealed class Number
    {
        public Number(string text) => Text = text;

        public string Text { get; }
    }
}
