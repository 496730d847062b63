using System.Collections;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Engine.Core;

// Objects to JSON text and back: compact, public fields and properties under their declared names,
// enumerations as numbers, missing values as null.
public static partial class UtilsExtend
{
    // Chinese text stays readable in saved files; only characters that are unsafe in markup are escaped.
    private static readonly JsonSerializerOptions jsonOptions = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>A text is returned as it is; anything else (a missing object too) becomes JSON.</summary>
    public static string EncodeObject(object? obj) => obj as string ?? JsonSerializer.Serialize(obj, jsonOptions);

    /// <summary>Like <see cref="EncodeObject"/>, except that a missing object gives an empty text.</summary>
    public static string ToJson(object? obj) => obj is null ? string.Empty : EncodeObject(obj);

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; on failure logs the error and returns the default.</summary>
    public static T? DecodeJson<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, jsonOptions);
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
}
