using System.Globalization;
using Engine.Storage;

/// <summary>
/// Typed player values kept in the current engine's protected preference store, each as one text
/// entry under the caller's key. The entry carries no type: the reader chooses it, so a value stored
/// as one type can be read back as another whose parsing accepts the text.
/// Numbers are written and read culture-invariantly (a double or float in its shortest text that reads
/// back to the same value), so a device whose language changes still reads what it wrote.
/// Floats are kept like doubles, as number text; either can read the other's entries.
/// A change the device cannot take (disk full, read-only) fails with the store's <see cref="IOException"/>,
/// for the caller to decide what to tell the player; the value still reads back for the rest of the run,
/// and the next change, or the engine as the game quits, writes it again.
/// </summary>
public static class PlayerCache
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // The supported types and how each reads its text; text that does not parse reads as the type's zero.
    private static readonly Dictionary<Type, Func<string?, object?>> Parsers = new()
    {
        [typeof(string)] = text => text,
        [typeof(long)] = text => long.TryParse(text, NumberStyles.Integer, Invariant, out var v) ? v : 0L,
        [typeof(int)] = text => int.TryParse(text, NumberStyles.Integer, Invariant, out var v) ? v : 0,
        [typeof(double)] = text => double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Invariant, out var v) ? v : 0d,
        [typeof(float)] = text => float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Invariant, out var v) ? v : 0f,
        [typeof(char)] = text => char.TryParse(text, out var v) ? v : '\0',
        [typeof(uint)] = text => uint.TryParse(text, NumberStyles.Integer, Invariant, out var v) ? v : 0u,
        [typeof(ulong)] = text => ulong.TryParse(text, NumberStyles.Integer, Invariant, out var v) ? v : 0ul,
        [typeof(bool)] = text => bool.TryParse(text, out var v) && v,
    };

    private static IPreferenceStore Store => ProtectedPreferenceStore.Current;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> as its text ("True"/"False" for a bool).</summary>
    /// <exception cref="Exception">T is not one of the supported types.</exception>
    /// <exception cref="ArgumentNullException">The value is a null string (it would read back as an empty one).</exception>
    /// <exception cref="IOException">The value is kept for this run, but could not be written to the device.</exception>
    public static void StoreInUnity<T>(string key, T value)
    {
        RequireSupported<T>();
        var text = value switch
        {
            null => throw new ArgumentNullException(nameof(value)),
            IFormattable number => number.ToString(null, Invariant),
            _ => value.ToString()!,
        };
        Store.SetString(key, text);
    }

    /// <summary>
    /// Reads the entry under <paramref name="key"/> as a T: the type's default when there is no entry
    /// (whatever T is), the type's zero when the text does not parse.
    /// </summary>
    /// <exception cref="Exception">The entry exists and T is not one of the supported types.</exception>
    public static T RestoreInUnity<T>(string key)
    {
        var store = Store;
        if (!store.HasKey(key))
        {
            return default!;
        }

        var text = store.GetString(key, null);
        RequireSupported<T>();
        return (T)Parsers[typeof(T)](text)!;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <exception cref="IOException">The key is gone for this run, but the change could not be written to the device.</exception>
    public static void RemoveKey(string key) => Store.DeleteKey(key);

    private static void RequireSupported<T>()
    {
        if (!Parsers.ContainsKey(typeof(T)))
        {
            throw new Exception(string.Format(Invariant, "Not support this type {0}", typeof(T).FullName));
        }
    }
}
