using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Packages;
using Engine.Storage;

namespace ILRuntimeAdapter;

/// <summary>
/// One engine's way back from a release whose logic fails as it starts. Before the update driver decides
/// what to load it asks <see cref="Choose"/>: once a release has failed at start
/// <see cref="FailuresToGoBack"/> times in a row, and while no release above it is offered, the answer is the
/// last release that ran well, checked again under the release key, whose packages the cache still holds.
/// Going back is this player's own choice from its cache: nothing is recorded for it, so the highest release
/// taken from the network and the recorded manifest stay as they were, and a release above the failing one
/// is tried as soon as it is offered. Activation calls <see cref="Begin"/> before the module runs, which
/// counts the start as failed until its main scene has run <see cref="GoodAfterSeconds"/> of real time
/// without the module throwing.
/// </summary>
public sealed class ReleaseFallback
{
    public const double DefaultGoodAfterSeconds = 10;

    public const int FailuresToGoBack = 2;

    private const string Where = "kept for the last good release";

    private ReleaseAttempts? record;
    private ReleaseProbation? probation;
    private bool updated;

    public static ReleaseFallback Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.Get<ReleaseFallback>();
    }

    /// <summary>How long (real seconds) a release's main scene must run, its module throwing nothing, for the release to count as good.</summary>
    public double GoodAfterSeconds { get; set; } = DefaultGoodAfterSeconds;

    /// <summary>Whether this start runs the last good release in place of the one recorded.</summary>
    public bool GoingBack { get; private set; }

    internal ReleaseAttempts Record => record ??= new ReleaseAttempts(PreferenceStore.Current);

    /// <summary>
    /// The last good release to run in place of what the update would load (given the release the server
    /// serves and the version shipped), or null to update as ever. Every start also tells the cache to keep the
    /// last good release's packages through the update.
    /// </summary>
    internal SignedRelease? Choose(SignedRelease served, int shipped, ModuleTrust trust)
    {
        updated = true;

        // A recorded manifest without its signature file (recorded before it was kept, or its write failed) gets
        // it from the server serving that very manifest, so it can still become the last good release.
        if (PreferenceStore.Current.GetString(AssetBundleUpdate.VersionKey, string.Empty) == served.Text)
        {
            Record.Taken(served);
        }

        var offered = Math.Max(served.Manifest.Version, shipped);
        var lastGood = Record.LastGood;
        var good = lastGood is null ? null : UpdateManifestJson.Parse(lastGood.Manifest);
        foreach (var item in good?.Items?.Values ?? Enumerable.Empty<UpdateItem>())
        {
            PackageCache.Current.Keep(item.Name, item.GetHash());
        }

        // No release that ran well before the failing one: the failure is reported as it always was.
        if (Record.Trying is not { } failing || Record.Failures < FailuresToGoBack || offered > failing || good is null || good.Version == failing)
        {
            return null;
        }

        var failed = $"Release {failing} failed at start {Record.Failures} times in a row ({Record.Reason ?? $"it ended before its main scene had run {GoodAfterSeconds.ToString(CultureInfo.InvariantCulture)} s"})";
        var release = Checked(lastGood!, trust, out var problem);
        if (release is null)
        {
            Logger.Warning($"{failed}, but the last good release {good.Version} cannot be taken again: {problem}");
            return null;
        }

        Logger.Warning($"{failed}; going back to release {release.Manifest.Version}, the last that ran well, from the cache until a release above {failing} is served");
        GoingBack = true;
        return release;
    }

    /// <summary>
    /// Counts the start of <paramref name="release"/> about to be activated, and watches it until it has run well
    /// or failed. Only a release this engine's update chose counts: packages registered by other means (a host
    /// of its own, a test) are no release start.
    /// </summary>
    internal void Begin(int release)
    {
        if (GoingBack || !updated)
        {
            return;
        }

        Record.Begin(release);
        if (probation is not null && EngineObject.IsAlive(probation))
        {
            EngineObject.Destroy(probation.SceneObject);
        }

        var watch = new SceneObject(nameof(ReleaseProbation));
        EngineObject.DontDestroyOnLoad(watch);
        probation = watch.AddComponent<ReleaseProbation>();
        probation.Watch(this, release);
    }

    /// <summary>The release, verified as when it was taken, with its packages all in the cache; null with the reason when not.</summary>
    private static SignedRelease? Checked(TakenRelease taken, ModuleTrust trust, out string problem)
    {
        byte[]? signature = null;
        if (taken.Signature is { } text)
        {
            try
            {
                signature = Convert.FromBase64String(text);
            }
            catch (FormatException)
            {
                problem = "its recorded signature file is not Base64";
                return null;
            }
        }

        var release = SignedRelease.Verify(Where, Encoding.UTF8.GetBytes(taken.Manifest), signature, trust, out problem);
        if (release is null)
        {
            return null;
        }

        if (AssetBundleUpdate.Expired(release, Where) is { } expired)
        {
            problem = expired;
            return null;
        }

        var missing = release.Manifest.Items!.Values.FirstOrDefault(item => !PackageCache.Current.IsCached(item.Name, item.GetHash()));
        problem = missing is null ? string.Empty : $"its package '{missing.Name}' is no longer in the package cache";
        return missing is null ? release : null;
    }
}
