/*
 * Keeps a value's text together with the kind it was written as, so each reader parses only its
 * own kind and returns false for another.
 */
using System.Globalization;

namespace Engine.Storage;

/// <summary>One stored preference: its kind and its value in invariant text form.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, string Text)
{
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, value);

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// "R" writes enough digits for TryGetFloat to parse back the same float.
    /// </summary>
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, value.ToString("R", CultureInfo.InvariantCulture));

    public bool TryGetInt(out int value)
    {
        // Set first because a kind mismatch skips the parse below.
        value = 0;
        return Kind == PreferenceKind.Int && int.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetFloat(out float value)
    {
        value = 0;
        return Kind == PreferenceKind.Float && float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}
