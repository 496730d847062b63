/*
 * Builds a fixed table once, at type initialization, by walking the engine's key enum and
 * translating each value by rule or by shared name.
 */
using Engine.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.Desktop.Input;

/// <summary>The window library's key for each engine key; most share their names.</summary>
internal static class KeyMap
{
    public static IReadOnlyList<(Key Key, Keys Device)> Pairs { get; } = Build();

    private static (Key, Keys)[] Build()
    {
        var pairs = new List<(Key, Keys)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (Device(key) is { } device)
            {
                pairs.Add((key, device));
            }
        }

        return pairs.ToArray();
    }

    /// <summary>
    /// Digit3 becomes D0 + 3, so both enums must number their digits consecutively. A new engine
    /// key without a same-named device key needs its own arm, or type initialization throws.
    /// </summary>
    private static Keys? Device(Key key) => key switch
    {
        Key.None => null,
        Key.Backspace => Keys.Back,
        >= Key.Digit0 and <= Key.Digit9 => Keys.D0 + (key - Key.Digit0),
        _ => Enum.TryParse<Keys>(key.ToString(), out var same) ? same : throw new InvalidOperationException($"no device key for {key}"),
    };
}
