using System.Diagnostics.CodeAnalysis;

namespace Engine.Storage;

/// <summary>
/// String-keyed values of three kinds kept on the device. Reading a key as another kind than it was stored
/// gives the default. A change or <see cref="Save"/> that returns has everything the store holds on the
/// device; one that cannot write it throws an <see cref="IOException"/> naming the file and the reason, and
/// the change is still kept in memory for this run.
/// </summary>
public interface IPreferenceStore
{
    [return: NotNullIfNotNull(nameof(defaultValue))]
    string? GetString(string key, string? defaultValue = "");

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    void SetString(string key, string value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes what an earlier write could not (every change is written at once; this retries a failed one).</summary>
    void Save();
}
