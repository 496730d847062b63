using Engine.Input;

namespace Engine.Desktop.Input;

/// <summary>
/// The engine key for each key code the window library reports. Printable keys have their character
/// as code; the others are their key position with bit 30 set. The handheld back key is reported as
/// <see cref="Key.Escape"/>, as the engine wants.
/// </summary>
internal static class SdlKeys
{
    private const int PositionFlag = 1 << 30;

    private static readonly Dictionary<int, Key> Keys = Build();

    /// <summary>The engine's key for <paramref name="code"/>, or <see cref="Key.None"/> for a key it does not know.</summary>
    public static Key ToKey(int code) => Keys.GetValueOrDefault(code, Key.None);

    /// <summary>Every key code the engine knows, with its key.</summary>
    public static IReadOnlyDictionary<int, Key> All => Keys;

    private static Dictionary<int, Key> Build()
    {
        var keys = new Dictionary<int, Key>
        {
            ['\b'] = Key.Backspace,
            ['\t'] = Key.Tab,
            ['\r'] = Key.Enter,
            [27] = Key.Escape,
            [' '] = Key.Space,
            [127] = Key.Delete,
            [Position(73)] = Key.Insert,
            [Position(74)] = Key.Home,
            [Position(75)] = Key.PageUp,
            [Position(77)] = Key.End,
            [Position(78)] = Key.PageDown,
            [Position(79)] = Key.Right,
            [Position(80)] = Key.Left,
            [Position(81)] = Key.Down,
            [Position(82)] = Key.Up,
            [Position(224)] = Key.LeftControl,
            [Position(225)] = Key.LeftShift,
            [Position(226)] = Key.LeftAlt,
            [Position(228)] = Key.RightControl,
            [Position(229)] = Key.RightShift,
            [Position(230)] = Key.RightAlt,
            [Position(270)] = Key.Escape,
        };
        for (var digit = 0; digit <= 9; digit++)
        {
            keys['0' + digit] = Key.Digit0 + digit;
        }

        for (var letter = 0; letter < 26; letter++)
        {
            keys['a' + letter] = Key.A + letter;
        }

        for (var function = 0; function < 12; function++)
        {
            keys[Position(58 + function)] = Key.F1 + function;
        }

        return keys;
    }

    private static int Position(int scancode) => scancode | PositionFlag;
}
