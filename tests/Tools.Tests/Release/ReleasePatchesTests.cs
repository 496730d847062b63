/*
 * Checks the patches a build makes from earlier releases, their listing, their cover by the
 * signature and their effect on the diff. Content creates two packages: art_p, mostly a backdrop
 * that all releases share plus an image that depends on a name, and note_p, random each time. A
 * patch for art_p can thus stay small while one for note_p cannot, and both outcomes are asserted.
 * Build puts each version into a folder of its own, and later builds name those folders as patch
 * sources, so the earlier versions must be built first.
 */
using System.Security.Cryptography;
using Engine.Packages;
using ILRuntimeAdapter;
using Testing.Files;
using Tools.Release;

namespace Tools.Tests.Release;

/// <summary>build --patch-from and diff over releases whose large package changes a little each time.</summary>
public sealed class ReleasePatchesTests : IDisposable
{
    /// <summary>
    /// Static, so every release in the run packs the same bytes; a fresh array for each release
    /// would leave a patch nothing to reuse. Random data also hardly compresses, which keeps art_p
    /// large beside its patches.
    /// </summary>
    private static readonly byte[] Backdrop = RandomNumberGenerator.GetBytes(400_000);

    private readonly ScratchFolder scratch = new();
    private readonly StringWriter output = new();

    public void Dispose() => scratch.Dispose();

    [Fact]
    public void A_build_patches_every_changed_package_from_each_earlier_release_each_little_more_than_the_changed_image_and_leaves_out_patches_near_the_package_s_size()
    {
        Build(1, "sword");
        Build(2, "shield");
        // Drops what the first two builds printed, leaving only the patch lines of the third.
        output.GetStringBuilder().Clear();

        var items = Build(3, "bow", "one", "two").ToDictionary(i => i.Name);

        var list = PatchList.Parse(File.ReadAllBytes(ReleasePatches.ListPath(Release(3))), out _)!;
        Assert.Equal(3, list.Version);
        // Single also proves that note_p is absent from the list, as its patches were not worth
        // keeping.
        var art = Assert.Single(list.Packages).Value;
        Assert.Equal(Hash128.Parse(items["art_p"].Hash), art.Hash);
        // Each patch is identified by the hash of the package it starts from, in the order in
        // which the earlier releases were passed.
        Assert.Equal([Hash("one", "art_p"), Hash("two", "art_p")], art.Patches.Select(p => p.From));
        foreach (var patch in art.Patches)
        {
            var bytes = File.ReadAllBytes(Path.Combine(ReleasePatches.FolderPath(Release(3)), patch.File));
            Assert.Equal((patch.Size, patch.Sha256), (bytes.LongLength, Convert.ToHexStringLower(SHA256.HashData(bytes))));
            // The ceiling is the 65,536-byte image plus 4,096 bytes of overhead, 69,632 in all.
            // The raw content of art_p is 465,536 bytes, so a patch stays near 15 percent of it.
            Assert.InRange(patch.Size, 1, (64 << 10) + 4096);
        }

        var lines = output.ToString().Split(Environment.NewLine);
        Assert.Contains(lines, l => l.StartsWith("patch art_p from release 1: ", StringComparison.Ordinal) && l.EndsWith($" % of its {items["art_p"].Size}", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("patch art_p from release 2: ", StringComparison.Ordinal));
        // The 2,048 random bytes of note_p share nothing with the earlier ones, so a patch would
        // be about as large as the package and passes the 80 percent limit.
        Assert.Contains(lines, l => l.StartsWith("no patch for note_p from release 1: ", StringComparison.Ordinal) && l.EndsWith(", above 80 %", StringComparison.Ordinal));
    }

    [Fact]
    public void The_signature_covers_the_patch_list()
    {
        Build(1, "sword");
        using var signer = ModuleSigner.FromPemFile(Key());

        new ReleaseBuilder(output, signer).Build(Content("shield"), Release(2), 2, patchFrom: [Release(1)]);

        var signature = File.ReadAllBytes(ReleaseLayout.ManifestPath(Release(2)) + SignedRelease.SignatureSuffix);
        // The signature file opens with the statement, ended by a newline. Only the bytes before
        // the first newline are parsed, as the rest is the signature.
        var statement = ReleaseStatement.Parse(signature.AsSpan(0, Array.IndexOf(signature, (byte)'\n')), out _)!;
        var list = File.ReadAllBytes(ReleasePatches.ListPath(Release(2)));
        Assert.Equal(new PackageDigest(Convert.ToHexStringLower(SHA256.HashData(list)), list.Length), statement.PatchList);
    }

    [Fact]
    public void The_diff_tells_the_bytes_a_player_downloads_with_patches_beside_those_without()
    {
        Build(1, "sword");
        var older = ManifestReader.Read(Release(1))!.Value.Items.ToDictionary(i => i.Name);
        var newer = Build(2, "shield", "one").ToDictionary(i => i.Name);
        var patch = PatchList.Parse(File.ReadAllBytes(ReleasePatches.ListPath(Release(2))), out _)!.Packages["art_p"].Patches.Single();
        var diff = new StringWriter();

        ReleaseDiff.Write(Release(1), Release(2), diff);

        // Both totals hold the full size of note_p, which has no patch; they differ only in art_p,
        // counted whole in the first and as its patch in the second.
        Assert.Equal(
            [
                "release 1 -> release 2",
                $"  changed art_p: {older["art_p"].Size} bytes -> {newer["art_p"].Size} bytes, patch {patch.Size} bytes",
                $"  changed note_p: {older["note_p"].Size} bytes -> {newer["note_p"].Size} bytes",
                "  unchanged: none",
                $"a player on release 1 downloads 2 packages, {newer["art_p"].Size + newer["note_p"].Size} bytes",
                $"with patches: {patch.Size + newer["note_p"].Size} bytes (1 of the 2 packages as patches)",
            ],
            diff.ToString().TrimEnd().Split(Environment.NewLine));
    }

    [Theory]
    [InlineData("the release folder itself", "is the release folder this build replaces; patch from a copy of the earlier release")]
    [InlineData("a folder without a release", "holds no release")]
    public void An_earlier_release_the_build_cannot_patch_from_is_refused_before_anything_is_written(string which, string refusal)
    {
        Build(1, "sword");
        var earlier = which == "a folder without a release" ? scratch.File("empty") : Release(1);

        var failure = Assert.Throws<ReleaseException>(() => new ReleaseBuilder(output).Build(Content("shield"), Release(1), 2, patchFrom: [earlier]));

        Assert.Contains(refusal, failure.Message, StringComparison.Ordinal);
        // The target still holds version 1, so the refusal came before the old manifest was
        // touched. That matters most where source and target are the same folder.
        Assert.Equal(1, ManifestReader.Read(Release(1))!.Value.Version);
    }

    /// <summary>Builds release <paramref name="version"/> (into "one", "two", …) with the image <paramref name="image"/>, patching from the named earlier releases.</summary>
    private IReadOnlyList<ManifestItem> Build(int version, string image, params string[] patchFrom) =>
        new ReleaseBuilder(output).Build(Content(image), Release(version), version, patchFrom: [.. patchFrom.Select(scratch.File)]);

    /// <summary>A large package (a backdrop shared by every release and a 64 KB image drawn from its name) and a small package of other bytes every time, which no patch makes much smaller.</summary>
    private string Content(string image)
    {
        var folder = scratch.File("content-" + image);
        // Drawn anew on every call, so note_p differs even between two builds with the same image
        // name.
        scratch.Write($"content-{image}/note_p/note.bytes", RandomNumberGenerator.GetBytes(2048));
        Directory.CreateDirectory(Path.Combine(folder, "art_p"));
        File.WriteAllBytes(Path.Combine(folder, "art_p", "backdrop.bytes"), Backdrop);
        var pixels = new byte[64 << 10];
        // String hash codes vary between processes but not within one. The same name gives the
        // same pixels throughout a run, and no test may rely on particular bytes across runs.
        new Random(image.GetHashCode(StringComparison.Ordinal)).NextBytes(pixels);
        File.WriteAllBytes(Path.Combine(folder, "art_p", "hero.png"), pixels);
        return folder;
    }

    /// <summary>
    /// Every version other than 1 and 2 maps to "three", so a test needing a fourth release must
    /// extend this switch or it will overwrite the third.
    /// </summary>
    private string Release(int version) => scratch.File(version switch { 1 => "one", 2 => "two", _ => "three" });

    /// <summary>
    /// Reads the hash from the manifest on disk, and Single throws unless exactly one item has the
    /// name.
    /// </summary>
    private Hash128 Hash(string release, string name) => Hash128.Parse(ManifestReader.Read(scratch.File(release))!.Value.Items.Single(i => i.Name == name).Hash);

    private string Key()
    {
        var key = scratch.File("keys/release.key");
        ModuleKeys.Generate(key, null);
        return key;
    }
}
