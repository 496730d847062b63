/*
 * Seals each preference under keys derived from one installation key and leaves storage, writing
 * and deleting to an inner plain store. Setters go through Seal, which turns the typed value into
 * one Base64 string; getters go through TryOpen, which reverses it and gives the caller's default
 * when that fails. Both reach the entry through StoredKey, so a name has to hash to the same text
 * every time. Seal and TryOpen must agree on the byte layout, the kind digit and the associated
 * data; changing one side alone makes existing entries unreadable.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Platform;

namespace Engine.Storage;

/// <summary>
/// The protected preference store: the same interface as <see cref="PreferenceStore"/>, but keys and
/// values are enciphered with the installation key. A key is stored as a keyed hash of its name (so
/// lookups need no decryption); a value is sealed with AES-GCM, bound to its stored key so entries
/// cannot be swapped. An entry that does not open (another key, tampering) reads as missing. It writes
/// as the plain store does, and a failed write is reported and retried the same way.
/// </summary>
public sealed class ProtectedPreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "protected-preferences.json";
    public const string DefaultKeyFileName = "installation.key";

    /// <summary>
    /// Sizes in bytes of the parts around the ciphertext: nonce, ciphertext, tag. Stored entries
    /// carry no layout version, so they open only while both sizes stay the same.
    /// </summary>
    private const int NonceSize = 12;
    private const int TagSize = 16;

    private readonly PreferenceStore inner;
    private readonly byte[] nameKey;
    private readonly byte[] valueKey;

    public ProtectedPreferenceStore(string path, string keyPath)
    {
        inner = new PreferenceStore(path);
        var installationKey = InstallationKey.LoadOrCreate(keyPath);
        // The differing info texts yield two unrelated keys from one secret, so name hashing and
        // value encryption never share a key. Altering either text orphans what was stored under
        // it.
        nameKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, installationKey, 32, info: "preference names"u8.ToArray());
        valueKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, installationKey, 32, info: "preference values"u8.ToArray());
    }

    /// <summary>The current engine's protected store, in its persistent data folder.</summary>
    public static ProtectedPreferenceStore Current
    {
        get
        {
            var context = EngineContext.Current;
            // The factory also subscribes the new store to the engine's quitting event, which
            // gives pending changes a last Save.
            return context.Services.GetOrAdd(context, static context => SaveAtQuit.Register(context, new ProtectedPreferenceStore(
                Path.Combine(Application.PersistentDataPath, DefaultFileName),
                Path.Combine(Application.PersistentDataPath, DefaultKeyFileName))));
        }
    }

    /// <summary>
    /// An entry of another kind is not converted to text: a name set with SetInt gives the default
    /// here.
    /// </summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") =>
        TryOpen(key, out var value) && value.Kind == PreferenceKind.String ? value.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryOpen(key, out var value) && value.TryGetInt(out var result) ? result : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryOpen(key, out var value) && value.TryGetFloat(out var result) ? result : defaultValue;

    public void SetString(string key, string value) => Seal(key, PreferenceValue.Of(value ?? string.Empty));

    public void SetInt(string key, int value) => Seal(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Seal(key, PreferenceValue.Of(value));

    public bool HasKey(string key) => inner.HasKey(StoredKey(key));

    public void DeleteKey(string key) => inner.DeleteKey(StoredKey(key));

    public void DeleteAll() => inner.DeleteAll();

    public void Save() => inner.Save();

    /// <summary>
    /// Deterministic by design: the same name gives the same 44 characters (32 hash bytes in
    /// Base64), which makes lookup and deletion possible without decrypting. The name itself cannot
    /// be read back from the file.
    /// </summary>
    private string StoredKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Convert.ToBase64String(HMACSHA256.HashData(nameKey, Encoding.UTF8.GetBytes(key)));
    }

    private void Seal(string key, PreferenceValue value)
    {
        var storedKey = StoredKey(key);
        // The kind goes in front as a digit. TryOpen reads exactly one character back, so kind
        // numbers must stay within 0 to 9 and keep their meaning.
        var plain = Encoding.UTF8.GetBytes(((int)value.Kind).ToString(CultureInfo.InvariantCulture) + value.Text);
        var sealedBytes = new byte[NonceSize + plain.Length + TagSize];
        var nonce = sealedBytes.AsSpan(0, NonceSize);
        // GCM requires a new nonce for each encryption under the same key; reuse would expose
        // relations between values and allow forged tags.
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(valueKey, TagSize))
        {
            aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize, plain.Length), sealedBytes.AsSpan(NonceSize + plain.Length), Encoding.ASCII.GetBytes(storedKey));
        }

        inner.SetString(storedKey, Convert.ToBase64String(sealedBytes));
    }

    private bool TryOpen(string key, out PreferenceValue value)
    {
        value = default;
        var storedKey = StoredKey(key);
        var text = inner.GetString(storedKey, null);
        if (text is null)
        {
            return false;
        }

        try
        {
            var sealedBytes = Convert.FromBase64String(text);
            // At least 29 bytes: the kind digit must be there even for empty text, or decoded[0]
            // would fail. The exception joins bad Base64 and a failed tag check in the catch
            // below.
            if (sealedBytes.Length < NonceSize + 1 + TagSize)
            {
                throw new FormatException("too short");
            }

            var plain = new byte[sealedBytes.Length - NonceSize - TagSize];
            using (var aes = new AesGcm(valueKey, TagSize))
            {
                aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize, plain.Length), sealedBytes.AsSpan(NonceSize + plain.Length), plain, Encoding.ASCII.GetBytes(storedKey));
            }

            var decoded = Encoding.UTF8.GetString(plain);
            value = new PreferenceValue((PreferenceKind)(decoded[0] - '0'), decoded[1..]);
            // An authentic entry with an unknown kind digit also counts as not opened.
            return Enum.IsDefined(value.Kind);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            Logger.Warning($"A protected preference could not be opened and reads as missing ({e.Message})");
            return false;
        }
    }
}
