/*
 * Points a player at a HostileUpdateServer that serves altered releases, and checks the refusal,
 * the saved state and the later recovery. InitializeAsync ships release 1 and publishes release 2
 * on the genuine server, while the hostile server starts over an empty folder. Prepare fills that
 * folder for one Attack, either by changing files on disk or by setting hooks that alter answers
 * on their way out. The player then runs against HostileBase until the dialog opens, and a second
 * player using the same data runs against the genuine server. Each attack is built to pass the
 * earlier checks, so that the expected one refuses it.
 */
using System.Text;
using EndToEnd.Tests.Support;
using Engine.Core;
using Engine.Packages;
using Engine.Web;
using ILRuntimeAdapter;
using Testing.Http;
using Testing.Launcher;
using Tools.Release;

namespace EndToEnd.Tests;

/// <summary>
/// A server between the player and the genuine release that plants, forges, replays, stretches and trickles:
/// each attack is refused with its reason, leaves the record and the cache as they were, and the genuine
/// server's release is taken afterwards.
/// </summary>
[Collection(LauncherState.Name)]
public sealed class HostileServerTests : IAsyncLifetime
{
    private const string Manifest = "UpdateManifest.txt";
    private LauncherWorld world = null!;
    private HostileUpdateServer hostile = null!;
    /// <summary>
    /// Ship and Publish return the manifest text. It serves twice: to compare with the recorded
    /// version, and to list the hashes that may appear in the cache.
    /// </summary>
    private string shipped = null!;
    private string genuine = null!;

    /// <summary>
    /// Each value has a case in Prepare and a row with its expected reason. The switch has no
    /// default, so a value without a case would leave the hostile folder empty.
    /// </summary>
    public enum Attack
    {
        ForeignKey,
        Unsigned,
        ForgedVersion,
        PlantedPackage,
        Expired,
        OversizeManifest,
        TrickledManifest,
        BodyPastSize,
        LengthOtherThanSize,
        NameOfAnotherPackage,
        SizesPastALong,
    }

    private string HostileBase => $"127.0.0.1:{hostile.Port}/download/{LauncherWorld.ReleaseFolder}/";

    /// <summary>
    /// Mirrors the path in HostileBase below the server's root folder, so the player's requests
    /// find these files.
    /// </summary>
    private string HostileRelease => Path.Combine(world.Root, "hostile", "download", LauncherWorld.ReleaseFolder, LauncherWorld.AppVersion);

    public async Task InitializeAsync()
    {
        world = await LauncherWorld.CreateAsync();
        shipped = world.Ship(world.Content(), 1);
        genuine = world.Publish(world.Content(folder => LauncherWorld.WriteFile(folder, "prefab_p/news.txt", "release 2")), 2);
        Directory.CreateDirectory(HostileRelease);
        hostile = await HostileUpdateServer.StartAsync(Path.Combine(world.Root, "hostile"));
    }

    public async Task DisposeAsync()
    {
        // The hostile server serves from a folder under the world's root, so it stops before the
        // world is disposed.
        await hostile.DisposeAsync();
        await world.DisposeAsync();
    }

    [Theory]
    [InlineData(Attack.ForeignKey, "The signature of the release manifest {manifest} does not match it under the key {key}; it is refused")]
    [InlineData(Attack.Unsigned, "The release manifest {manifest} is not signed ({manifest}.sig is missing); it is refused: this player takes only releases signed with the key {key}")]
    [InlineData(Attack.ForgedVersion, "The release manifest {manifest} is not the one its signature names (key {key}); it is refused")]
    [InlineData(Attack.PlantedPackage, "The package 'prefab_p' does not match its hash")]
    [InlineData(Attack.Expired, "The release 2 at {manifest} expired at ")]
    [InlineData(Attack.OversizeManifest, "The answer from {manifest} is longer than the 4194304 bytes allowed; it is refused")]
    [InlineData(Attack.TrickledManifest, "The transfer is too slow: less than 1000 bytes a second arrived over 1 s")]
    [InlineData(Attack.BodyPastSize, "The package 'prefab_p' at {packages}prefab_p runs past the ")]
    [InlineData(Attack.LengthOtherThanSize, "The package 'prefab_p' at {packages}prefab_p is announced as ")]
    [InlineData(Attack.NameOfAnotherPackage, "The package listed as 'zz_p' calls itself 'scripts_p'; it is refused (release key {key})")]
    [InlineData(Attack.SizesPastALong, "{manifest} is not an update manifest: the entry 'prefab_p' has no \"Size\" in bytes between 0 and 68719476736")]
    public void An_attack_is_refused_with_its_reason_and_the_genuine_release_is_taken_afterwards(Attack attack, string reason)
    {
        Prepare(attack);
        var key = KeyFingerprint.Of(world.TrustedKey);
        var expected = reason.Replace("{manifest}", $"http://{HostileBase}{LauncherWorld.AppVersion}/Android/{Manifest}", StringComparison.Ordinal)
            .Replace("{packages}", $"http://{HostileBase}{LauncherWorld.AppVersion}/Android/AssetBundles/", StringComparison.Ordinal)
            .Replace("{key}", key, StringComparison.Ordinal);

        // An old server's unsigned manifest is how sizes a signature would never vouch for can reach a player.
        using (var run = new PlayerRun(world, updateBase: HostileBase, configure: context => Slow(context, acceptUnsigned: attack == Attack.SizesPastALong)))
        {
            run.RunUntil(() => run.Boot("Dialog").ActiveSelf, "the failure dialog");
            var failure = BootFailure.Of(run.Host.Context).Reason;
            Assert.Contains(expected, failure, StringComparison.Ordinal);
            Assert.Contains(expected, run.Boot("Dialog/Box/txtReason").GetComponent<Engine.UI.Text>()!.Content, StringComparison.Ordinal);
            // This player has not finished a boot yet, so any recorded version would have come
            // from the refused release.
            Assert.Null(run.RecordedVersion(world));
        }

        // Checked before the honest run, which uses the same cache and could hide what the attack
        // left there.
        Assert.Empty(CachedOutside(shipped, genuine));
        using var honest = new PlayerRun(world);
        honest.RunUntilMain();
        Assert.Equal(genuine, honest.RecordedVersion(world));
    }

    [Fact]
    public void A_genuine_older_release_served_after_a_newer_one_was_taken_is_refused_as_a_downgrade()
    {
        // Replaces release 2 on the genuine server, which is why the older release has to be built
        // anew for the hostile one below.
        var third = world.Publish(world.Content(folder => LauncherWorld.WriteFile(folder, "prefab_p/news.txt", "release 3")), 3);
        using (var first = new PlayerRun(world))
        {
            first.RunUntilMain();
        }

        // The genuine, validly signed release 2 comes back, and this player has lost its record meanwhile.
        Copy(world.Content(folder => LauncherWorld.WriteFile(folder, "prefab_p/news.txt", "release 2")), 2);
        // Without the "Version" preference the refusal cannot rest on the recorded manifest; the
        // player must still know from elsewhere that it took release 3.
        new Engine.Storage.PreferenceStore(Path.Combine(world.Data, Engine.Storage.PreferenceStore.DefaultFileName)).DeleteKey("Version");
        using (var run = new PlayerRun(world, updateBase: HostileBase))
        {
            run.RunUntil(() => run.Boot("Dialog").ActiveSelf, "the failure dialog");
            Assert.Contains("The update server offers release 2, older than release 3 this player has already taken; it is refused as a downgrade", BootFailure.Of(run.Host.Context).Reason, StringComparison.Ordinal);
        }

        using var honest = new PlayerRun(world);
        honest.RunUntilMain();
        Assert.Equal(third, honest.RecordedVersion(world));
    }

    /// <summary>
    /// Applies to every attack, not just the trickled one. The limit of 1000 bytes a second,
    /// measured over one second, makes a slow transfer fail quickly.
    /// </summary>
    private static void Slow(EngineContext context, bool acceptUnsigned)
    {
        ModuleTrust.Of(context).AcceptUnsignedReleases = acceptUnsigned;
        var settings = WebSettings.Of(context);
        settings.MinimumRate = 1000;
        settings.RateWindow = TimeSpan.FromSeconds(1);
    }

    private void Prepare(Attack attack)
    {
        var planted = world.Content(folder => LauncherWorld.WriteFile(folder, "prefab_p/news.txt", "planted"));
        switch (attack)
        {
            case Attack.ForeignKey:
                var foreign = Path.Combine(world.Root, "foreign.key");
                ModuleKeys.Generate(foreign, null);
                using (var signer = ModuleSigner.FromPemFile(foreign))
                {
                    new ReleaseBuilder(TextWriter.Null, signer).Build(planted, HostileRelease, 3);
                }

                break;
            case Attack.Unsigned:
                // Built without a signer, so no signature file is written beside the manifest.
                new ReleaseBuilder(TextWriter.Null).Build(planted, HostileRelease, 3);
                break;
            case Attack.ForgedVersion:
                Copy(null, 2);
                // Changes the version to the largest int while the signature stays as it was. The
                // replacement depends on the manifest starting with exactly this text; if the
                // format changes, nothing is replaced and the genuine release is served.
                Rewrite(Manifest, bytes => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("{\"Version\":2,", "{\"Version\":2147483647,", StringComparison.Ordinal)));
                break;
            case Attack.PlantedPackage:
                Copy(null, 2);
                var plantedRelease = Path.Combine(world.Root, "planted");
                new ReleaseBuilder(TextWriter.Null).Build(planted, plantedRelease, 2);
                var plantedBytes = File.ReadAllBytes(Path.Combine(ReleaseLayout.PackagesPath(plantedRelease), "prefab_p"));
                var genuineSize = new FileInfo(Path.Combine(ReleaseLayout.PackagesPath(HostileRelease), "prefab_p")).Length;
                // Brings the planted package to the genuine length so that the size checks pass
                // and the hash has to catch it. For a genuine size of 1000, a planted 900 bytes
                // gain 100 zeros, and 1100 bytes are cut to the first 1000.
                Rewrite("AssetBundles/prefab_p", _ => plantedBytes.Length == genuineSize ? plantedBytes : [.. plantedBytes.AsSpan(0, (int)Math.Min(plantedBytes.Length, genuineSize)), .. new byte[Math.Max(0, genuineSize - plantedBytes.Length)]]);
                break;
            case Attack.Expired:
                Copy(null, 2);
                // Signs the genuine manifest again with an expiry one day in the past. The
                // signature itself holds, so the date is the sole ground for refusal.
                world.SignManifest(HostileRelease, DateTimeOffset.UtcNow.AddDays(-1));
                break;
            case Attack.OversizeManifest:
                Copy(null, 2);
                // One byte over the limit: 4194305 spaces against the 4194304 bytes named in the
                // expected reason.
                Rewrite(Manifest, _ => Encoding.ASCII.GetBytes(new string(' ', SignedRelease.MaxFileBytes + 1)));
                break;
            case Attack.TrickledManifest:
                Copy(null, 2);
                // Slows the manifest alone; null leaves other paths at full speed. The signature's
                // path ends in its own suffix and does not match.
                hostile.Trickle = path => path.EndsWith("/" + Manifest, StringComparison.Ordinal) ? TimeSpan.FromMilliseconds(100) : null;
                break;
            case Attack.BodyPastSize:
                Copy(null, 2);
                // Adds 1 MiB of zeros and, through WithoutLength, announces no length. The player
                // can notice the excess only while the body arrives.
                Rewrite("AssetBundles/prefab_p", bytes => [.. bytes, .. new byte[1 << 20]]);
                hostile.WithoutLength = path => path.EndsWith("/prefab_p", StringComparison.Ordinal);
                break;
            case Attack.LengthOtherThanSize:
                Copy(null, 2);
                // The same longer body, but with its length announced, so it can be refused by
                // comparing that length with the manifest's size.
                Rewrite("AssetBundles/prefab_p", bytes => [.. bytes, .. new byte[1 << 20]]);
                break;
            case Attack.SizesPastALong:
                Copy(null, 2);
                // Changing the manifest would break its signature, so the signature is removed.
                // This attack's run accepts unsigned releases, which lets the manifest get as far
                // as the check of its sizes.
                File.Delete(ReleaseLayout.ManifestPath(HostileRelease) + SignedRelease.SignatureSuffix);
                // Each size becomes 2^62, which fits in a long, but two of them add up to 2^63,
                // one more than a long can hold. The player refuses the first entry by its own
                // limit, before any sum matters.
                Rewrite(Manifest, bytes => Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(Encoding.UTF8.GetString(bytes), "\"Size\":[0-9]+", "\"Size\":4611686018427387904")));
                break;
            case Attack.NameOfAnotherPackage:
                Copy(null, 2);
                AddPackageUnderAnotherName("scripts_p", "zz_p");
                break;
        }
    }

    /// <summary>The genuine release (or a release of <paramref name="content"/> signed with the world's key) in the hostile server's folder.</summary>
    private void Copy(string? content, int version)
    {
        // Empties the folder first, so files of an earlier release cannot mix with the new copy.
        if (Directory.Exists(HostileRelease))
        {
            Directory.Delete(HostileRelease, recursive: true);
        }

        if (content is not null)
        {
            var release = Path.Combine(world.Root, "replayed-" + version);
            world.BuildRelease(content, release, version);
            LauncherWorld.CopyFolder(release, HostileRelease);
            return;
        }

        LauncherWorld.CopyFolder(world.RemoteRelease, HostileRelease);
    }

    /// <summary>A signed release listing one more package: a copy of <paramref name="real"/> under <paramref name="listedAs"/>.</summary>
    private void AddPackageUnderAnotherName(string real, string listedAs)
    {
        var packages = ReleaseLayout.PackagesPath(HostileRelease);
        File.Copy(Path.Combine(packages, real), Path.Combine(packages, listedAs));
        var path = ReleaseLayout.ManifestPath(HostileRelease);
        var manifest = UpdateManifestJson.Parse(File.ReadAllText(path))!;
        var item = manifest.Items![real];
        // Hash, CRC and size are those of the real package, so the download passes these checks
        // and only the name inside the package gives it away.
        manifest.Items[listedAs] = new UpdateItem { Name = listedAs, Hash = item.Hash, CRC = item.CRC, Size = item.Size };
        File.WriteAllText(path, UpdateManifestJson.Write(manifest));
        // Must follow the write, because the signature has to name the changed manifest text.
        world.SignManifest(HostileRelease);
    }

    /// <summary>
    /// Alters answers as they are sent and leaves the files on disk alone. Null bytes pass through
    /// unchanged. Assigning the hook replaces the previous one, so one file can be rewritten at a
    /// time.
    /// </summary>
    private void Rewrite(string file, Func<byte[], byte[]> change) =>
        hostile.Rewrite = (path, bytes) => bytes is not null && path.EndsWith("/Android/" + file, StringComparison.Ordinal) ? change(bytes) : bytes;

    /// <summary>Cache entries and partial downloads of anything but the genuine releases' packages.</summary>
    private string[] CachedOutside(params string[] manifests)
    {
        // Cache files are recognised by name, which is the package's hash in either letter case. A
        // partial download under any other name is therefore reported too.
        var known = manifests.SelectMany(m => UpdateManifestJson.Parse(m)!.Items!.Values).Select(i => i.Hash).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var cache = Path.Combine(world.Data, PackageCache.DefaultFolderName);
        // A player refused before its first download may have no cache folder, which counts as
        // nothing left behind.
        return Directory.Exists(cache)
            ? Directory.GetFiles(cache, "*", SearchOption.AllDirectories).Where(f => !known.Contains(Path.GetFileName(f))).ToArray()
            : [];
    }
}
