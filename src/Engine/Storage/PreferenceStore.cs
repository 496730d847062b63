using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Platform;

namespace Engine.Storage;

/// <summary>
/// The preference store: string-keyed strings, ints and floats in one file in the user's data folder.
/// Every change is written at once and atomically, so a crash never loses a change that returned. A write
/// that fails (disk full, folder read-only) keeps the change in memory and throws an <see cref="IOException"/>
/// naming the file and the reason; the next change or <see cref="Save"/> writes it again, and the engine's
/// own store (<see cref="Current"/>) tries once more as the application quits.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private readonly object gate = new();
    private readonly Dictionary<string, PreferenceValue> entries;
    private bool unsaved;

    public PreferenceStore(string path)
    {
        Path = path;
        entries = PreferenceFile.Load(path);
    }

    /// <summary>The current engine's store, in its persistent data folder.</summary>
    public static PreferenceStore Current
    {
        get
        {
            var context = EngineContext.Current;
            return context.Services.GetOrAdd(context, static context =>
                SaveAtQuit.Register(context, new PreferenceStore(System.IO.Path.Combine(Application.PersistentDataPath, DefaultFileName))));
        }
    }

    public string Path { get; }

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") =>
        TryGet(key, out var value) && value.Kind == PreferenceKind.String ? value.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var value) && value.TryGetInt(out var result) ? result : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var value) && value.TryGetFloat(out var result) ? result : defaultValue;

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? string.Empty));

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return entries.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (entries.Remove(key) || unsaved)
            {
                Write();
            }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            entries.Clear();
            Write();
        }
    }

    public void Save()
    {
        lock (gate)
        {
            if (unsaved)
            {
                Write();
            }
        }
    }

    private bool TryGet(string key, out PreferenceValue value)
    {
        lock (gate)
        {
            return entries.TryGetValue(key, out value);
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // An unchanged value still writes while an earlier write is pending: returning means it is on disk.
            if (!unsaved && entries.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            entries[key] = value;
            Write();
        }
    }

    // A failed write (disk full, folder gone) keeps the change in memory for the rest of this run and
    // tells the caller, who alone knows whether losing it at the next start matters.
    private void Write()
    {
        try
        {
            PreferenceFile.Save(Path, entries);
            unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unsaved = true;
            throw new IOException($"The preferences could not be written to '{Path}': {e.Message}", e);
        }
    }
}
