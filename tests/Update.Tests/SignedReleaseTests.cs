/*
 * Builds a small release of two packages as version 3 with a fresh key, then passes its manifest
 * and signature file, untouched or altered, to SignedRelease.Verify. The constructor prepares the
 * key, the trust and the release for each test; a table of cases supplies a function that turns
 * those bytes into what arrives, along with the expected refusal. The signature file is one line
 * holding the JSON statement, a line feed, and the Base64 signature of that line. The helpers at
 * the end parse the statement, change it, and sign it again with the release key or another one,
 * so that a case can fail at the signature, at the statement's form, or at its agreement with the
 * manifest.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Packages;
using ILRuntimeAdapter;
using Testing.Files;
using Tools.Release;

namespace Update.Tests;

/// <summary>A release built and signed by the release tool, then changed on its way to the player.</summary>
public sealed class SignedReleaseTests : IDisposable
{
    /// <summary>
    /// Nothing is fetched from here: Verify gets the bytes directly, and this text only has to turn
    /// up in its messages, where the cases write {where}.
    /// </summary>
    private const string Where = "https://updates.example/Android/UpdateManifest.txt";

    private readonly ScratchFolder scratch = new();
    private readonly ModuleSigner signer;
    private readonly string fingerprint;
    private readonly byte[] manifest;
    private readonly byte[] signature;

    public SignedReleaseTests()
    {
        // The key pair comes first, because the trust, the expected fingerprint and the signer all
        // depend on it: Generate writes the private key file that the signer reads below and
        // returns the public half.
        var publicPem = ModuleKeys.Generate(scratch.File("keys/release.key"), null);
        fingerprint = KeyFingerprint.Of(publicPem);
        Trust.TrustPublicKey(publicPem);
        signer = ModuleSigner.FromPemFile(scratch.File("keys/release.key"));
        // The content has to exist before Build runs; its two folders become the packages ui_p and
        // base_p that the cases name.
        scratch.Write("content/ui_p/hello.txt", "hello");
        scratch.Write("content/base_p/table.csv", "a,b");
        new ReleaseBuilder(TextWriter.Null, signer).Build(Path.Combine(scratch.Path, "content"), Release, 3);
        // Both files are read once, as built, and the cases work from these bytes, so the files on
        // disk stay the reference for the assertions.
        manifest = File.ReadAllBytes(ReleaseLayout.ManifestPath(Release));
        signature = File.ReadAllBytes(ReleaseLayout.ManifestPath(Release) + ".sig");
    }

    /// <summary>
    /// The initializer runs before the constructor's body, which adds the public key to it. xUnit
    /// makes a new instance of the class for each case, so a case that takes unsigned releases does
    /// not affect the next.
    /// </summary>
    private ModuleTrust Trust { get; } = new() { AcceptUnsignedReleases = false };

    private string Release => Path.Combine(scratch.Path, "release");

    /// <summary>Each case: what reaches the player (manifest, signature file or none), whether it takes unsigned releases, and the refusal ({where}, {key}) or null.</summary>
    public static TheoryData<string, Func<SignedReleaseTests, (byte[] Manifest, byte[]? Signature)>, bool, string?> Tamperings => new()
    {
        { "untouched", t => (t.manifest, t.signature), false, null },
        {
            "the manifest's version raised, its JSON still valid",
            t => (Replace(t.manifest, "\"Version\":3,", "\"Version\":2147483647,"), t.signature), false,
            "The release manifest {where} is not the one its signature names (key {key}); it is refused"
        },
        {
            "a package's SHA-256 in the statement altered",
            t => (t.manifest, AlterFirstPackageDigest(t.signature)), false,
            "The signature of the release manifest {where} does not match it under the key {key}; it is refused"
        },
        {
            "the statement signed by another key",
            t => (t.manifest, t.SignedByAnotherKey()), false,
            "The signature of the release manifest {where} does not match it under the key {key}; it is refused"
        },
        { "garbage", t => (t.manifest, "not a signature at all"u8.ToArray()), false, "The signature of the release manifest {where} does not match it under the key {key}; it is refused" },
        { "an empty signature file", t => (t.manifest, []), false, "The signature of the release manifest {where} does not match it under the key {key}; it is refused" },
        {
            "the statement line followed by text that is not Base64",
            t => (t.manifest, [.. t.signature.AsSpan(0, Array.IndexOf(t.signature, (byte)'\n') + 1), .. "@@not base64@@\n"u8]), false,
            "The signature of the release manifest {where} does not match it under the key {key}; it is refused"
        },
        {
            "a correctly signed line that is no statement",
            t => (t.manifest, [.. "[]\n"u8, .. Encoding.ASCII.GetBytes(t.signer.Sign("[]"u8.ToArray())), (byte)'\n']), false,
            "The signed statement of the release manifest {where} is malformed (the statement is not a JSON object); it is refused"
        },
        {
            "no signature file, unsigned releases refused",
            t => (t.manifest, null), false,
            "The release manifest {where} is not signed ({where}.sig is missing); it is refused: this player takes only releases signed with the key {key}"
        },
        { "no signature file, unsigned releases taken", t => (t.manifest, null), true, null },
        { "a signed statement naming a patch list", t => (t.manifest, t.SignedStatement(s => WithPatchList(s, new PackageDigest(new string('a', 64), 321)))), false, null },
        {
            "a signed statement with a member this player does not know, as later releases add them",
            t => (t.manifest, t.SignedLine(line => line[..^1] + ",\"Later\":{\"Any\":[1,2]}}")), false, null
        },
        {
            "a signed statement whose patch list has no SHA-256",
            t => (t.manifest, t.SignedLine(line => line[..^1] + ",\"Patches\":{\"Size\":3}}")), false,
            "The signed statement of the release manifest {where} is malformed (\"Patches\" has no SHA-256 and size); it is refused"
        },
        {
            "a signed statement of another version",
            t => (t.manifest, t.SignedStatement(s => new ReleaseStatement { ManifestSha256 = s.ManifestSha256, Version = 4, Packages = s.Packages })), false,
            "The release manifest {where} does not agree with its signed statement (version 3 against 4); it is refused"
        },
        {
            "a signed statement of another package size",
            t => (t.manifest, t.SignedStatement(s => WithPackages(s, s.Packages.ToDictionary(p => p.Key, p => p.Key == "ui_p" ? p.Value with { Size = p.Value.Size + 1 } : p.Value)))), false,
            "The release manifest {where} does not agree with its signed statement (the package 'ui_p'); it is refused"
        },
        {
            "a signed statement without one of the packages",
            t => (t.manifest, t.SignedStatement(s => WithPackages(s, s.Packages.Where(p => p.Key != "base_p").ToDictionary()))), false,
            "The release manifest {where} does not agree with its signed statement (the package 'base_p'); it is refused"
        },
        {
            "a signed statement with a package the manifest lacks",
            t => (t.manifest, t.SignedStatement(s => WithPackages(s, s.Packages.Append(KeyValuePair.Create("extra_p", s.Packages["ui_p"])).ToDictionary()))), false,
            "The release manifest {where} does not agree with its signed statement (the packages listed); it is refused"
        },
    };

    public void Dispose()
    {
        signer.Dispose();
        scratch.Dispose();
    }

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void Only_the_release_exactly_as_signed_is_verified(string _, Func<SignedReleaseTests, (byte[] Manifest, byte[]? Signature)> arrive, bool acceptUnsigned, string? refusal)
    {
        // The case table is static and knows no release, so each case brings a function that is
        // applied to this instance once the constructor has built and signed one.
        var (served, sig) = arrive(this);
        Trust.AcceptUnsignedReleases = acceptUnsigned;

        var release = SignedRelease.Verify(Where, served, sig, Trust, out var problem);

        if (refusal is not null)
        {
            Assert.Null(release);
            // The address and the key's fingerprint are filled in only now, since the key is new
            // for each instance; the whole message has to match, not just a part of it.
            Assert.Equal(refusal.Replace("{where}", Where, StringComparison.Ordinal).Replace("{key}", fingerprint, StringComparison.Ordinal), problem);
            return;
        }

        Assert.NotNull(release);
        Assert.Equal(string.Empty, problem);
        // This comparison with the file on disk works for each accepted case because those cases
        // change at most the signature file, never the manifest.
        Assert.Equal(File.ReadAllText(ReleaseLayout.ManifestPath(Release)), release.Text);
        Assert.Equal(3, release.Manifest.Version);
        Assert.Equal(["base_p", "ui_p"], release.Manifest.Items!.Keys.Order(StringComparer.Ordinal));
        // An accepted release without a signature file has no statement to compare; only the case
        // that takes unsigned releases gets here with null.
        if (sig is null)
        {
            Assert.Null(release.Statement);
            return;
        }

        // From here the statement is checked against digests computed from the files themselves,
        // not against values the release tool reported.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(manifest)), release.Statement!.ManifestSha256);
        // Both sides become tuples of name, lowercase hexadecimal SHA-256 and length, and both are
        // sorted, so the order in which packages are listed does not matter.
        Assert.Equal(
            release.Manifest.Items.Keys.Select(name => (name, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(PackageFile(name)))), new FileInfo(PackageFile(name)).Length)).Order(),
            release.Statement.Packages.Select(p => (p.Key, p.Value.Sha256, p.Value.Size)).Order());
    }

    [Fact]
    public void A_statement_reads_back_the_patch_list_it_names_and_one_without_names_none()
    {
        // A SHA-256 is 32 bytes, hence 64 hexadecimal digits; the repeated letter only has to have
        // that form, as no patch list file is read here.
        var patchList = new PackageDigest(new string('b', 64), 4096);

        // The statement goes to bytes and back, so that both the writing and the reading of the
        // patch list are covered.
        var named = ReleaseStatement.Parse(WithPatchList(Statement(), patchList).ToBytes(), out _)!;

        Assert.Equal(patchList, named.PatchList);
        Assert.Null(Statement().PatchList);
    }

    private static byte[] Replace(byte[] bytes, string from, string to)
    {
        var text = Encoding.UTF8.GetString(bytes);
        // Without this check, a change in how the manifest is written would make the replacement
        // do nothing, and the case would serve an unaltered manifest.
        Assert.Contains(from, text);
        return Encoding.UTF8.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>The signature file with one hexadecimal digit of the first package's SHA-256 changed, the signature kept.</summary>
    private static byte[] AlterFirstPackageDigest(byte[] signature)
    {
        // The copy keeps the instance's own signature bytes as they were built.
        var altered = signature.ToArray();
        // The text searched for is 10 characters long, so a match at index 100 puts the first
        // digit at 110. ASCII decoding gives one character per byte, which lets the text index
        // serve as the byte index.
        var at = Encoding.ASCII.GetString(altered).IndexOf("\"SHA256\":\"", StringComparison.Ordinal) + "\"SHA256\":\"".Length;
        // A '0' becomes '1' and anything else becomes '0', so the digit changes in every case and
        // is still hexadecimal.
        altered[at] = altered[at] == (byte)'0' ? (byte)'1' : (byte)'0';
        // The altered line has to parse still, so that the refusal the case expects comes from the
        // signature and not from a malformed statement.
        Assert.NotNull(ReleaseStatement.Parse(altered.AsSpan(0, Array.IndexOf(altered, (byte)'\n')), out _));
        return altered;
    }

    /// <summary>
    /// Copies the statement with other packages while the manifest's digest and version stay right,
    /// so the packages are the only disagreement Verify can find.
    /// </summary>
    private static ReleaseStatement WithPackages(ReleaseStatement statement, IReadOnlyDictionary<string, PackageDigest> packages) =>
        new() { ManifestSha256 = statement.ManifestSha256, Version = statement.Version, Expires = statement.Expires, Packages = packages };

    private string PackageFile(string name) => Path.Combine(ReleaseLayout.PackagesPath(Release), name);

    /// <summary>
    /// The slice ends before the first line feed: with "[]" as the statement the line feed is at
    /// index 2 and the first two bytes are parsed. The null-forgiving mark relies on the signature
    /// file being the one the tool built.
    /// </summary>
    private ReleaseStatement Statement() => ReleaseStatement.Parse(signature.AsSpan(0, Array.IndexOf(signature, (byte)'\n')), out _)!;

    /// <summary>A changed statement signed with the release key itself.</summary>
    private byte[] SignedStatement(Func<ReleaseStatement, ReleaseStatement> change) => SignedRelease.SignatureFile(change(Statement()), signer.Sign);

    /// <summary>A statement's line changed as text and signed again, for forms this player's writer does not make.</summary>
    private byte[] SignedLine(Func<string, string> change)
    {
        // The changes passed in cut the closing brace with [..^1] and add a member and a new
        // brace: {"Version":3} would become {"Version":3,"Later":{"Any":[1,2]}}.
        var line = Encoding.UTF8.GetBytes(change(Encoding.UTF8.GetString(Statement().ToBytes())));
        // The signature covers the line without its line feed, so the line feed is added only
        // after signing; the file is then laid out as the tool's own.
        return [.. line, (byte)'\n', .. Encoding.ASCII.GetBytes(signer.Sign(line)), (byte)'\n'];
    }

    /// <summary>
    /// Adds a patch list to a copy of the statement; the other members have to be carried over by
    /// hand, and one left out here would be missing from the signed line.
    /// </summary>
    private static ReleaseStatement WithPatchList(ReleaseStatement statement, PackageDigest patchList) =>
        new() { ManifestSha256 = statement.ManifestSha256, Version = statement.Version, Expires = statement.Expires, Packages = statement.Packages, PatchList = patchList };

    private byte[] SignedByAnotherKey()
    {
        // This key is never added to Trust, and the statement is left unchanged, so the key is the
        // only thing wrong with the resulting file.
        var otherKey = scratch.File("keys/other.key");
        ModuleKeys.Generate(otherKey, null);
        using var other = ModuleSigner.FromPemFile(otherKey);
        return SignedRelease.SignatureFile(Statement(), other.Sign);
    }
}
