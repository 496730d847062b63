using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace ILRuntimeAdapter;

/// <summary>
/// What this player remembers of its starts, so that a release whose logic fails as it starts does not
/// leave it stuck: the last release whose module reached the main scene and ran there well (its manifest
/// and signature file as they were verified when taken, so they can be checked again), and how many starts
/// in a row the release being tried has failed.
/// <para>
/// A start counts as failed from the moment it begins (<see cref="Begin"/> is written before the module is
/// activated), so a crash or a kill counts as surely as a thrown exception; a start that ran well
/// (<see cref="RanWell"/>) takes it back, and so does an orderly quit before the start could be judged
/// (<see cref="Abandoned"/>): a player who closes the game early has not seen the release fail. Every write is one preference write (the store writes
/// atomically); a write that fails is logged and the start goes on, since the record only informs the next
/// start. A record that does not read is taken as none, with a warning.
/// </para>
/// </summary>
public sealed class ReleaseAttempts
{
    /// <summary>The release being tried and its failed starts in a row: {"Release":n,"Failures":n,"Reason":"…"}.</summary>
    public const string AttemptKey = "ReleaseAttempt";

    /// <summary>The last release that ran well: {"Manifest":"…","Signature":"Base64 of the signature file"}.</summary>
    public const string LastGoodKey = "LastGoodRelease";

    /// <summary>The signature file (Base64) of the manifest recorded in "Version", so that release can become the last good one.</summary>
    public const string TakenSignatureKey = "VersionSignature";

    private readonly IPreferenceStore store;

    // This is the record's only writer in the process, so it is read once and then kept as written.
    private Attempt? attempt;
    private bool attemptRead;

    public ReleaseAttempts(IPreferenceStore store) => this.store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>The release being tried, or null when the last start ran well (or none was recorded).</summary>
    public int? Trying => ReadAttempt()?.Release;

    /// <summary>The starts in a row of <see cref="Trying"/> that did not run well, the one now running included.</summary>
    public int Failures => ReadAttempt()?.Failures ?? 0;

    /// <summary>Why the last of those failed, when its logic said so by throwing; null when the start just ended (crash, kill).</summary>
    public string? Reason => ReadAttempt()?.Reason;

    /// <summary>The last release that ran well, as it was taken; null when none has yet.</summary>
    public TakenRelease? LastGood => Read<TakenRelease>(LastGoodKey);

    /// <summary>Keeps the signature file of the release just recorded as the one to run, beside its manifest.</summary>
    public void Taken(SignedRelease release)
    {
        ArgumentNullException.ThrowIfNull(release);
        var kept = release.Signature is { } signature ? Convert.ToBase64String(signature) : string.Empty;

        // A warm start serves the recorded release again: the preference file is written only when this changes it.
        if (store.GetString(TakenSignatureKey, string.Empty) != kept)
        {
            Write(TakenSignatureKey, kept);
        }
    }

    /// <summary>
    /// Counts a start of <paramref name="release"/> as failed until it has run well: one more failure in a row
    /// when the last attempt was the same release, else its first.
    /// </summary>
    public void Begin(int release)
    {
        var failures = ReadAttempt() is { } last && last.Release == release ? last.Failures + 1 : 1;
        WriteAttempt(new Attempt(release, failures, null));
    }

    /// <summary>Notes why the start now running failed (its logic threw), for the line that explains going back.</summary>
    public void Failed(string reason)
    {
        if (ReadAttempt() is { } running)
        {
            WriteAttempt(running with { Reason = reason });
        }
    }

    /// <summary>
    /// The start of <paramref name="release"/> now running ended in an orderly quit before it could be judged, and
    /// its logic had thrown nothing: it counts neither way, so the failures in a row are as they were before it.
    /// </summary>
    public void Abandoned(int release)
    {
        if (ReadAttempt() is not { } running || running.Release != release || running.Reason is not null)
        {
            return;
        }

        if (running.Failures > 1)
        {
            WriteAttempt(running with { Failures = running.Failures - 1 });
            return;
        }

        attempt = null;
        attemptRead = true;
        AssetBundleUpdate.Write(AttemptKey, () => store.DeleteKey(AttemptKey));
    }

    /// <summary>
    /// The start of <paramref name="release"/> now running ran well: the release recorded in "Version", with its
    /// signature file, becomes the last good one, and the count of failures goes. When "Version" holds another
    /// release (its write failed), the last good one stays as it was.
    /// </summary>
    public void RanWell(int release)
    {
        var manifest = store.GetString(AssetBundleUpdate.VersionKey, string.Empty);
        if (UpdateManifestJson.Parse(manifest) is { } recorded && recorded.Version == release)
        {
            var signature = store.GetString(TakenSignatureKey, string.Empty);
            Write(LastGoodKey, JsonSerializer.Serialize(new TakenRelease(manifest, signature.Length > 0 ? signature : null)));
        }
        else
        {
            Logger.Warning($"Release {release} ran well, but the recorded manifest is not that release's; the last good release stays as it was");
        }

        attempt = null;
        attemptRead = true;
        AssetBundleUpdate.Write(AttemptKey, () => store.DeleteKey(AttemptKey));
    }

    private Attempt? ReadAttempt()
    {
        if (!attemptRead)
        {
            attempt = Read<Attempt>(AttemptKey);
            attemptRead = true;
        }

        return attempt;
    }

    private void WriteAttempt(Attempt written)
    {
        attempt = written;
        attemptRead = true;
        Write(AttemptKey, JsonSerializer.Serialize(written));
    }

    private T? Read<T>(string key)
        where T : class
    {
        var text = store.GetString(key, string.Empty);
        if (text.Length == 0)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text) ?? throw new JsonException("it is null");
        }
        catch (JsonException e)
        {
            Logger.Warning($"The preference '{key}' does not read ({e.Message}); it is taken as none: {text}");
            return null;
        }
    }

    private void Write(string key, string value) => AssetBundleUpdate.Write(key, () => store.SetString(key, value));

    private sealed record Attempt(int Release, int Failures, string? Reason);
}
