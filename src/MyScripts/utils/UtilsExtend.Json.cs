using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Engine.Core;

// Objects to JSON text and back: compact, public fields and properties under their declared names,
// enumerations as numbers, missing values as null. Reading is lenient about what game servers
// commonly send: names that differ in case, numbers (enumerations too) written as strings, trailing commas.
public static partial class UtilsExtend
{
    // Chinese text stays readable in saved files, and so do the angle brackets of rich-text tags
    // (see EncodeObject); the other characters that are unsafe in markup are escaped.
    private static readonly JsonSerializerOptions jsonOptions = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    private static readonly JsonSerializerOptions lenientReading = new(jsonOptions)
    {
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>A text is returned as it is; anything else (a missing object too) becomes JSON.</summary>
    public static string EncodeObject(object? obj) => obj as string ?? UnescapeAngleBrackets(JsonSerializer.Serialize(obj, jsonOptions));

    /// <summary>Like <see cref="EncodeObject"/>, except that a missing object gives an empty text.</summary>
    public static string ToJson(object? obj) => obj is null ? string.Empty : EncodeObject(obj);

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; on failure logs the error and returns the default.</summary>
    public static T? DecodeJson<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, lenientReading);
        }
        catch (Exception e)
        {
            Logger.Error(e.ToString() + json);
            return default;
        }
    }

    /// <summary>The items as JSON (texts unquoted), joined by ","; <paramref name="format"/> is not used.</summary>
    public static string Format(IList? list, string format)
    {
        if (list is null)
        {
            return string.Empty;
        }

        var items = new List<string>(list.Count);
        foreach (var item in list)
        {
            items.Add(EncodeObject(item));
        }

        return string.Join(',', items).Trim(',');
    }

    // The encoder escapes < and > (as \u003C and \u003E) with the other markup characters, and the
    // encoders on offer spare all of those or none; these two are put back here. Inside JSON text a
    // backslash always begins an escape, and the character after it belongs to that escape, so
    // walking the text escape by escape never mistakes an escaped backslash for the start of one.
    private static string UnescapeAngleBrackets(string json)
    {
        if (!json.Contains(@"\u003", StringComparison.Ordinal))
        {
            return json;
        }

        var text = new StringBuilder(json.Length);
        for (var i = 0; i < json.Length; i++)
        {
            if (json[i] != '\\')
            {
                text.Append(json[i]);
            }
            else if (string.CompareOrdinal(json, i, @"\u003C", 0, 6) == 0)
            {
                text.Append('<');
                i += 5;
            }
            else if (string.CompareOrdinal(json, i, @"\u003E", 0, 6) == 0)
            {
                text.Append('>');
                i += 5;
            }
            else
            {
                text.Append(json, i, 2);
                i++;
            }
        }

        return text.ToString();
    }
}
