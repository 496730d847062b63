#nullable enable
#if !NETCOREAPP
// Compiled into the Player's settings task as well, which has no implicit usings.
using System;
using System.Collections.Generic;
using System.Linq;
#endif

/// <summary>
/// One JSON object of a settings file, member by member, in the types the settings take. A member of
/// another type, or one the settings do not know, is a <see cref="FormatException"/> whose message
/// starts with the member's name ("gameServer.port: …").
/// </summary>
internal sealed class SettingsJson
{
    private readonly string prefix;
    private readonly Dictionary<string, object?> members;

    private SettingsJson(string prefix, Dictionary<string, object?> members)
    {
        this.prefix = prefix;
        this.members = members;
    }

    /// <exception cref="FormatException">The text is not JSON, or not one object.</exception>
    public static SettingsJson Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new FormatException("is empty; it holds one JSON object");
        }

        var root = JsonText.Parse(text);
        return root is Dictionary<string, object?> members
            ? new SettingsJson(string.Empty, members)
            : throw new FormatException($"holds {Describe(root)}; the settings are one JSON object, {{ … }}");
    }

    /// <summary>Refuses a member that is not one of <paramref name="known"/>: a misspelt setting would otherwise be left out unseen.</summary>
    public void RefuseOthers(params string[] known)
    {
        foreach (var name in members.Keys.Where(name => !known.Contains(name, StringComparer.Ordinal)))
        {
            throw Refused(name, $"is not a setting here (they are {string.Join(", ", known)})");
        }
    }

    /// <summary>The member's text; null when it is not there.</summary>
    public string? String(string name) => Of<string>(name, "a string");

    /// <summary>The member's number as written; null when it is not there.</summary>
    public string? Number(string name) => Of<JsonText.Number>(name, "a number")?.Text;

    /// <summary>The texts of the member's array; null when it is not there.</summary>
    public IReadOnlyList<string>? Strings(string name) =>
        Of<List<object?>>(name, "a list of strings")?.Select((item, index) => item as string ?? throw Refused($"{name}[{index}]", $"takes a string, not {Describe(item)}")).ToList();

    /// <summary>The member's object, whose members are named after it ("gameServer.port"); null when it is not there.</summary>
    public SettingsJson? Object(string name) =>
        Of<Dictionary<string, object?>>(name, "an object") is { } nested ? new SettingsJson(prefix + name + ".", nested) : null;

    /// <summary>The exception for a member whose value breaks a rule of the settings.</summary>
    public FormatException Refused(string name, string problem) => new($"{prefix}{name}: {problem}");

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string => "a string",
        bool => "true or false",
        JsonText.Number => "a number",
        List<object?> => "a list",
        _ => "an object",
    };

    private T? Of<T>(string name, string what)
        where T : class
    {
        if (!members.TryGetValue(name, out var value))
        {
            return null;
        }

        return value as T ?? throw Refused(name, $"takes {what}, not {Describe(value)}");
    }
}
