/*
 * Follows the signature file from build to shipping: what it contains, when it is written or
 * removed, and which expiry the command line accepts. The constructor generates a key pair,
 * leaving the private key in a file for the signer and keeping the public key in a field for
 * verification. Most tests call the builder and shipper directly and read the files back, while
 * the last one starts the tool as a separate process to see its exit code and error text. Printed
 * output gathers in one writer over a whole test.
 */
using System.Security.Cryptography;
using System.Text;
using ILRuntimeAdapter;
using Testing.Files;
using Testing.Processes;
using Tools.Release;

namespace Tools.Tests.Release;

/// <summary>The signature file the release tool writes beside a release's manifest, and how it travels.</summary>
public sealed class ReleaseSigningTests : IDisposable
{
    /// <summary>
    /// Compared as a whole output line in one place, so a change of wording in the tool must be
    /// repeated here.
    /// </summary>
    private const string UnsignedWarning = "warning: the release manifest is not signed (build with --sign <private-key-file>); players refuse it";

    /// <summary>
    /// Upper bound for the child process, so that a hanging tool cannot hold up the test run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    private readonly ScratchFolder scratch = new();
    private readonly StringWriter output = new();
    private readonly string publicPem;

    public ReleaseSigningTests()
    {
        // Generate writes the private key to KeyFile and returns the public key as PEM text, the
        // only copy of it these tests use.
        publicPem = ModuleKeys.Generate(KeyFile, null);
        scratch.Write("content/scripts_p/GameLogic.dll", RandomNumberGenerator.GetBytes(3000));
        scratch.Write("content/ui_p/readme.txt", "hello");
        scratch.Write("content/base_p/table.csv", "a,b");
    }

    private string KeyFile => Path.Combine(scratch.Path, "keys", "release.key");

    private string Content => Path.Combine(scratch.Path, "content");

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// Without an expiry the statement must have none. With one, the offset is converted to UTC:
    /// 09:08:09+02:00 is written as 07:08:09Z.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("2031-05-06T09:08:09+02:00", "2031-05-06T07:08:09Z")]
    public void A_signed_build_writes_a_statement_of_the_manifest_its_packages_and_expiry_signed_with_the_release_key(string? expires, string? written)
    {
        var release = Path.Combine(scratch.Path, "release");
        using (var signer = ModuleSigner.FromPemFile(KeyFile))
        {
            new ReleaseBuilder(output, signer).Build(Content, release, 4, expires is null ? null : DateTimeOffset.Parse(expires, System.Globalization.CultureInfo.InvariantCulture));
        }

        var file = File.ReadAllBytes(Path.Combine(release, "Android", "UpdateManifest.txt.sig"));
        var lines = Encoding.ASCII.GetString(file).Split('\n');
        // Two lines, each ended by a newline, split into three pieces of which the last is empty.
        // The first is the statement, the second the signature in Base64.
        Assert.Equal(3, lines.Length);
        Assert.Equal(string.Empty, lines[2]);
        using var key = ECDsa.Create();
        key.ImportFromPem(publicPem);
        var line = Encoding.UTF8.GetBytes(lines[0]);
        // Checked with the platform's ECDSA, not the tool's own code. The signature covers the
        // statement's bytes without the newline, and it has the fixed-length form of two joined
        // numbers, so a DER-encoded one would fail.
        Assert.True(key.VerifyData(line, Convert.FromBase64String(lines[1]), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));

        var statement = ReleaseStatement.Parse(line, out var problem);
        Assert.True(statement is not null, problem);
        var manifest = File.ReadAllBytes(Path.Combine(release, "Android", "UpdateManifest.txt"));
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(manifest)), statement.ManifestSha256);
        Assert.Equal(4, statement.Version);
        Assert.Equal(written is null ? null : DateTimeOffset.Parse(written, System.Globalization.CultureInfo.InvariantCulture), statement.Expires);
        // Looks at the raw text as well, since the parsed comparison above would accept the same
        // instant written with another offset.
        Assert.Equal(written is not null, lines[0].Contains($"\"Expires\":\"{written}\"", StringComparison.Ordinal));
        var packages = ManifestReader.Read(release)!.Value.Items.Select(i => i.Name).ToArray();
        Assert.Equal(["base_p", "scripts_p", "ui_p"], packages.Order(StringComparer.Ordinal));
        Assert.Equal(
            packages.Select(name => File.ReadAllBytes(Path.Combine(release, "Android", "AssetBundles", name))).Select(bytes => (Convert.ToHexStringLower(SHA256.HashData(bytes)), (long)bytes.Length)),
            packages.Select(name => (statement.Packages[name].Sha256, statement.Packages[name].Size)));
        // The comparison above only looks up names from the manifest; equal counts rule out extra
        // entries in the statement.
        Assert.Equal(packages.Length, statement.Packages.Count);
        Assert.DoesNotContain("warning", output.ToString());
    }

    [Fact]
    public void A_build_without_a_key_writes_no_signature_removes_the_one_an_earlier_build_left_and_says_so()
    {
        var release = Path.Combine(scratch.Path, "release");
        var signature = Path.Combine(release, "Android", "UpdateManifest.txt.sig");
        // A signed build comes first so that there is a signature for the unsigned build to
        // remove. Left in place, it would belong to the manifest of version 1 beside that of
        // version 2.
        using (var signer = ModuleSigner.FromPemFile(KeyFile))
        {
            new ReleaseBuilder(output, signer).Build(Content, release, 1);
        }

        Assert.True(File.Exists(signature));
        // Has to stand before the second build, which prints this very warning to the same writer.
        Assert.DoesNotContain(UnsignedWarning, output.ToString());

        new ReleaseBuilder(output).Build(Content, release, 2);

        Assert.False(File.Exists(signature));
        Assert.Contains(UnsignedWarning, output.ToString().Split(Environment.NewLine));
    }

    [Fact]
    public void Shipping_carries_the_signature_with_the_manifest_and_an_unsigned_release_leaves_no_stale_one_behind()
    {
        var signed = Path.Combine(scratch.Path, "signed");
        var unsigned = Path.Combine(scratch.Path, "unsigned");
        var shipped = Path.Combine(scratch.Path, "StreamingAssets");
        var shippedSignature = Path.Combine(shipped, "UpdateManifest.txt.sig");
        using (var signer = ModuleSigner.FromPemFile(KeyFile))
        {
            new ReleaseBuilder(output, signer).Build(Content, signed, 1);
        }

        new ReleaseBuilder(output).Build(Content, unsigned, 2);

        new Shipper(output).Ship(signed, shipped);

        Assert.Equal(File.ReadAllBytes(Path.Combine(signed, "Android", "UpdateManifest.txt.sig")), File.ReadAllBytes(shippedSignature));
        // With unsigned releases turned down, a verified result can only come from the shipped
        // signature and the key trusted on the next line.
        var trust = new ModuleTrust { AcceptUnsignedReleases = false };
        trust.TrustPublicKey(publicPem);
        var verified = SignedRelease.Verify("shipped", File.ReadAllBytes(Path.Combine(shipped, "UpdateManifest.txt")), File.ReadAllBytes(shippedSignature), trust, out var problem);
        Assert.True(verified is not null, problem);
        Assert.Equal(1, verified.Manifest.Version);
        // Clears the text of both builds and the first shipment, so the warning found below must
        // come from shipping the unsigned release.
        output.GetStringBuilder().Clear();

        // Goes into the same folder on purpose: the signature of version 1 is still there and must
        // disappear with the manifest it belonged to.
        new Shipper(output).Ship(unsigned, shipped);

        Assert.False(File.Exists(shippedSignature));
        Assert.Contains($"warning: UpdateManifest.txt of '{unsigned}' is not signed; players refuse it", output.ToString().Split(Environment.NewLine));
    }

    /// <summary>
    /// A null refusal marks the case that must succeed. The {key} mark is replaced at run time,
    /// because attributes need constants and the key's path differs for each test. The expiry is
    /// judged against the clock, so the two fixed dates lie far in the past and far in the future.
    /// </summary>
    [Theory]
    [InlineData("release: --expires is part of the release's signature: it needs --sign", "--expires", "2099-01-01T00:00:00Z")]
    [InlineData("release: --expires 2001-01-01T00:00:00Z is not in the future; players would refuse the release at once", "--sign", "{key}", "--expires", "2001-01-01T00:00:00Z")]
    [InlineData("release: --expires takes a UTC time such as 2027-03-01T00:00:00Z, not 'next tuesday'", "--sign", "{key}", "--expires", "next tuesday")]
    [InlineData(null, "--sign", "{key}", "--expires", "2099-01-01T00:00:00Z")]
    public async Task The_command_line_takes_an_expiry_only_for_a_signed_release_and_only_a_time_in_the_future(string? refusal, params string[] options)
    {
        var release = Path.Combine(scratch.Path, "release");
        // Runs Release.dll from the test's own output folder, which must therefore contain the
        // built tool.
        var build = DotnetRun.Command(
            [Path.Combine(AppContext.BaseDirectory, "Release.dll"), "build", Content, release, "--version", "1", .. options.Select(o => o.Replace("{key}", KeyFile, StringComparison.Ordinal))],
            scratch.Path);

        var (code, _, errors) = await DotnetRun.ToEndAsync(build, Limit, "release build");

        if (refusal is not null)
        {
            // A refusal means exit code 1 and just this one message on the error stream. The
            // missing Android folder shows that the options were checked before anything was
            // built.
            Assert.Equal((1, refusal), (code, errors.Trim()));
            Assert.False(Directory.Exists(Path.Combine(release, "Android")));
            return;
        }

        Assert.Equal((0, string.Empty), (code, errors));
        // The first line alone is the statement, so the expiry is read from there and compared as
        // an instant.
        var line = File.ReadAllLines(Path.Combine(release, "Android", "UpdateManifest.txt.sig"))[0];
        Assert.Equal(new DateTimeOffset(2099, 1, 1, 0, 0, 0, TimeSpan.Zero), ReleaseStatement.Parse(Encoding.UTF8.GetBytes(line), out _)!.Expires);
    }
}
