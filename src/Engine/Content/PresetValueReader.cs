/*
 * Converts JSON to .NET values by the type of the member that will hold them. Read is the entry
 * point: it settles null, nullable types and the two reference forms, then hands the rest to
 * ReadPlain, which picks a reader by type. Arrays, lists, tables and records call Read again for
 * their contents, so references and nulls work at any depth. The class keeps no state; objects and
 * assets come from the IPresetContext passed along. A value that does not fit raises
 * PrefabFormatException, to which the caller adds the place.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Turns one JSON value into a value of a member's type. Numbers, texts, bools, enums (by name or
/// number), vectors and quaternions (arrays of numbers), colours (arrays or "#RRGGBB[AA]"), arrays,
/// lists, tables (a list of {"key", "value"} pairs, or an object when keys are texts), nested
/// serialisable records (objects of their fields), {"object": "path"} for an object or component of the
/// tree and {"asset": "resource/path"} for an asset.
/// </summary>
internal static class PresetValueReader
{
    private const string ObjectReference = "object";
    private const string AssetReference = "asset";

    public static object? Read(JsonElement value, Type type, IPresetContext context)
    {
        // JSON null suits reference types and nullable values, so an int? becomes null while an
        // int is refused.
        if (value.ValueKind == JsonValueKind.Null)
        {
            return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null
                ? null
                : throw Mismatch(value, type);
        }

        // From here an int? is read as a plain int; reflection accepts the boxed int for the
        // nullable member.
        type = Nullable.GetUnderlyingType(type) ?? type;
        // Only an object with exactly one member can be a reference. A record or string-keyed
        // table whose sole member is called "object" or "asset" is therefore read as a reference
        // too, whatever the target type.
        if (value.ValueKind == JsonValueKind.Object && SingleMember(value) is { } reference)
        {
            if (reference.Name == ObjectReference)
            {
                return ReadObjectReference(reference.Value, type, context);
            }

            if (reference.Name == AssetReference)
            {
                var path = reference.Value.GetString() ?? throw Mismatch(reference.Value, typeof(string));
                var asset = context.FindAsset(path, type);
                if (asset is null)
                {
                    Logger.Warning($"The asset '{path}' ({type.Name}) was not found; the reference stays empty");
                }

                return asset;
            }
        }

        return ReadPlain(value, type, context);
    }

    /// <summary>
    /// The order of the tests matters. bool and char are primitive types, so they must be handled
    /// before the number branch, and arrays implement IList, so they must be caught before the list
    /// branch, which needs a constructor.
    /// </summary>
    private static object? ReadPlain(JsonElement value, Type type, IPresetContext context)
    {
        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Mismatch(value, type);
        }

        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Mismatch(value, type);
        }

        if (type == typeof(char))
        {
            // One UTF-16 unit is required, so an empty text or a symbol stored as a surrogate pair
            // is refused.
            return value.ValueKind == JsonValueKind.String && value.GetString() is { Length: 1 } c ? c[0] : throw Mismatch(value, type);
        }

        if (type.IsEnum)
        {
            return ReadEnum(value, type);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(value, type);
        }

        if (type == typeof(Vector2))
        {
            var f = Floats(value, type, 2);
            return new Vector2(f[0], f[1]);
        }

        if (type == typeof(Vector3))
        {
            var f = Floats(value, type, 3);
            return new Vector3(f[0], f[1], f[2]);
        }

        if (type == typeof(Vector4))
        {
            var f = Floats(value, type, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Quaternion))
        {
            var f = Floats(value, type, 4);
            // The numbers run x, y, z, w, so no rotation is [0, 0, 0, 1].
            return new Quaternion(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Color))
        {
            return ReadColor(value);
        }

        if (type == typeof(Color32))
        {
            return (Color32)ReadColor(value);
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = Items(value, type);
            var array = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                array.SetValue(Read(items[i], element, context), i);
            }

            return array;
        }

        if (typeof(IDictionary).IsAssignableFrom(type))
        {
            return ReadTable(value, type, context);
        }

        // A list type that does not implement IList<T> has no known element type and falls through
        // to the checks below.
        if (typeof(IList).IsAssignableFrom(type) && ElementType(type) is { } listElement)
        {
            var list = (IList)Create(type);
            foreach (var item in Items(value, type))
            {
                list.Add(Read(item, listElement, context));
            }

            return list;
        }

        // Engine objects are never built from an inline object; they can only be referred to.
        // Abstract types and interfaces are refused because no instance could be made.
        if (value.ValueKind == JsonValueKind.Object && !typeof(EngineObject).IsAssignableFrom(type) && !type.IsAbstract && !type.IsInterface)
        {
            return ReadRecord(value, type, context);
        }

        throw Mismatch(value, type);
    }

    /// <summary>
    /// Tries the object itself, then its transform, then its components. A member typed as a base
    /// class of SceneObject thus receives the object, and one with a particular transform type is
    /// filled only if the target's transform is of that type or a matching component is found.
    /// </summary>
    private static object ReadObjectReference(JsonElement pathValue, Type type, IPresetContext context)
    {
        var path = pathValue.GetString() ?? throw Mismatch(pathValue, typeof(string));
        var target = context.ResolveObject(path);
        if (type.IsInstanceOfType(target))
        {
            return target;
        }

        if (type.IsInstanceOfType(target.Transform))
        {
            return target.Transform;
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return target.GetComponent(type) ?? throw new PrefabFormatException($"the object '{path}' has no {type.Name}");
        }

        throw new PrefabFormatException($"an object reference cannot fill a {type.Name}");
    }

    private static object ReadEnum(JsonElement value, Type type)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number))
        {
            // Numbers are not checked against the declared names, so combined flags and undeclared
            // values pass.
            return Enum.ToObject(type, number);
        }

        // Names are case-sensitive. Enum.TryParse also takes comma-separated names and digits
        // written as text.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: false, out var parsed))
        {
            return parsed!;
        }

        throw new PrefabFormatException($"{value.GetRawText()} is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
    }

    private static object ReadNumber(JsonElement value, Type type)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Mismatch(value, type);
        }

        try
        {
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            {
                // All three types pass through double, so a decimal gets no more precision than a
                // double carries.
                return Convert.ChangeType(value.GetDouble(), type, CultureInfo.InvariantCulture);
            }

            if (type == typeof(ulong))
            {
                // Read apart from the other whole numbers because the upper half of the ulong
                // range does not fit the Int64 used below.
                return value.GetUInt64();
            }

            if (!value.TryGetInt64(out var whole))
            {
                throw Mismatch(value, type);
            }

            // ChangeType checks the range: 300 for a byte overflows and is reported as "300 does
            // not fit a Byte". A fraction such as 2.5 has already failed TryGetInt64.
            return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is OverflowException or FormatException or InvalidCastException)
        {
            throw new PrefabFormatException($"{value.GetRawText()} does not fit a {type.Name}", e);
        }
    }

    /// <summary>
    /// The count must match exactly; two numbers for a Vector3 are an error and are not padded with
    /// zero.
    /// </summary>
    private static float[] Floats(JsonElement value, Type type, int count)
    {
        var items = Items(value, type);
        if (items.Length != count)
        {
            throw new PrefabFormatException($"a {type.Name} takes {count} numbers, not {items.Length}");
        }

        return items.Select(i => (float)ReadNumber(i, typeof(float))).ToArray();
    }

    private static Color ReadColor(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            if (text.Length is 7 or 9 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
            {
                if (text.Length == 7)
                {
                    // Six digits leave out alpha, so they move up one byte and alpha becomes full:
                    // "#FF8000" parses as 0x00FF8000 and turns into 0xFF8000FF, which is red 255,
                    // green 128, blue 0, alpha 255.
                    rgba = (rgba << 8) | 0xFF;
                }

                return new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            }

            throw new PrefabFormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }

        var items = Items(value, typeof(Color));
        if (items.Length is not (3 or 4))
        {
            throw new PrefabFormatException($"a colour takes 3 or 4 numbers, not {items.Length}");
        }

        var f = items.Select(i => (float)ReadNumber(i, typeof(float))).ToArray();
        // Array numbers are used as written, without scaling from 0-255 or clamping; a missing
        // fourth number means alpha 1.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>
    /// Both forms assign through the indexer, so a repeated key keeps its last value and does not
    /// throw.
    /// </summary>
    private static object ReadTable(JsonElement value, Type type, IPresetContext context)
    {
        var (keyType, valueType) = TableTypes(type) ?? throw new PrefabFormatException($"the table type {type.Name} does not say its key and value types");
        var table = (IDictionary)Create(type);
        if (value.ValueKind == JsonValueKind.Object)
        {
            foreach (var member in value.EnumerateObject())
            {
                table[ReadKey(member.Name, keyType)] = Read(member.Value, valueType, context);
            }

            return table;
        }

        foreach (var pair in Items(value, type))
        {
            if (pair.ValueKind != JsonValueKind.Object || !pair.TryGetProperty("key", out var key) || !pair.TryGetProperty("value", out var item))
            {
                throw new PrefabFormatException("a table entry is an object with \"key\" and \"value\"");
            }

            // Keys in the pair form go through Read like any value, so a vector or an object
            // reference can be a key, which the object form cannot express.
            table[Read(key, keyType, context) ?? throw new PrefabFormatException("a table key cannot be null")] = Read(item, valueType, context);
        }

        return table;
    }

    /// <summary>
    /// Property names are always text, so "3" becomes 3 for an int key. An enum name that does not
    /// parse goes on to ChangeType, whose failed cast becomes the message suggesting the pair form.
    /// </summary>
    private static object ReadKey(string text, Type keyType)
    {
        if (keyType == typeof(string))
        {
            return text;
        }

        if (keyType.IsEnum && Enum.TryParse(keyType, text, false, out var parsed))
        {
            return parsed!;
        }

        try
        {
            return Convert.ChangeType(text, keyType, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw new PrefabFormatException($"'{text}' is not a key of type {keyType.Name}; write the table as a list of key/value pairs", e);
        }
    }

    private static object ReadRecord(JsonElement value, Type type, IPresetContext context)
    {
        // Without a public parameterless constructor the instance starts zeroed and no field
        // initialiser runs. The variable stays typed as object so that, for a struct, every Set
        // writes into the same box and not into a copy.
        var record = type.GetConstructor(Type.EmptyTypes) is null ? RuntimeHelpers.GetUninitializedObject(type) : Activator.CreateInstance(type)!;
        foreach (var member in value.EnumerateObject())
        {
            // Stricter than the top level of a component: an unknown name inside a record is an
            // error, not a warning.
            var target = PresetMembers.Find(type, member.Name) ?? throw new PrefabFormatException($"{type.Name} has no field '{member.Name}'");
            target.Set(record, Read(member.Value, target.Type, context));
        }

        return record;
    }

    /// <summary>
    /// Null for an empty object as well as for one with two or more members.
    /// </summary>
    private static JsonProperty? SingleMember(JsonElement value)
    {
        using var members = value.EnumerateObject();
        if (!members.MoveNext())
        {
            return null;
        }

        var first = members.Current;
        return members.MoveNext() ? null : first;
    }

    private static JsonElement[] Items(JsonElement value, Type type) =>
        value.ValueKind == JsonValueKind.Array ? value.EnumerateArray().ToArray() : throw Mismatch(value, type);

    private static Type? ElementType(Type type) =>
        type.GetInterfaces().Append(type).FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>))?.GetGenericArguments()[0];

    /// <summary>
    /// Dictionary&lt;string, int&gt; gives (string, int). Null means the type only implements the
    /// untyped IDictionary, which ReadTable refuses.
    /// </summary>
    private static (Type, Type)? TableTypes(Type type)
    {
        var generic = type.GetInterfaces().Append(type).FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        return generic is null ? null : (generic.GetGenericArguments()[0], generic.GetGenericArguments()[1]);
    }

    /// <summary>
    /// A member declared as an interface, such as IDictionary, ends in the error, since an
    /// interface has no constructor.
    /// </summary>
    private static object Create(Type type) =>
        type.GetConstructor(Type.EmptyTypes) is not null
            ? Activator.CreateInstance(type)!
            : throw new PrefabFormatException($"{type.Name} cannot be made (it has no constructor without arguments)");

    private static PrefabFormatException Mismatch(JsonElement value, Type type) =>
        new($"{Describe(value)} cannot fill a {type.Name}");

    private static string Describe(JsonElement value)
    {
        var text = value.GetRawText();
        // Keeps messages short: 37 characters and three dots make 40 at most.
        return text.Length <= 40 ? text : text[..37] + "...";
    }
}
