using System.Diagnostics;
using Engine.Bench.Interleaved;
using Engine.Bench.Packages;

namespace Engine.Bench.Trust;

/// <summary>
/// What checking the sample's signed release costs a start, against the parse of the same manifest that a
/// start did before releases were signed: the verification alone and with the key's import (once a start),
/// warm in this process, then the first of each in a fresh process. A start verifies two manifests, the
/// shipped one and the served one, with one import of the key. Target: under 5 ms for the sample's
/// manifest. Each line prints the ratio and both sides' times, so the cost the signature adds reads off
/// directly.
/// </summary>
internal static class ReleaseVerificationAgainstParse
{
    private const int Rounds = 15;
    private const int FreshRounds = 9;

    // About 17 ms a round on the verifying side and 1 ms on the parsing side: both far above the clock's resolution.
    private const int OperationsPerRound = 300;

    public static void Run()
    {
        var folder = BenchPackages.TempFolder("trust");
        try
        {
            var release = SampleSignedRelease.Build(folder);
            var packages = StartWork.ParseUnsigned(release.Manifest).Items!.Count;
            Console.WriteLine($"// the sample's signed release: a manifest of {release.Manifest.Length:N0} B listing {packages} packages, a signature file of {release.Signature.Length:N0} B");

            var trust = StartWork.ImportKey(release.PublicKeyPem);

            // The harness warms each side for one round only. Building the release left much code waiting for its
            // final compilation on the runtime's one background compiler, and until that is through both sides run
            // slower by half or more; three seconds of both were enough here (a first line warmed only one second
            // read 95 µs against 58 for the same verification later).
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed < TimeSpan.FromSeconds(3))
            {
                StartWork.Verify(release, StartWork.ImportKey(release.PublicKeyPem));
                StartWork.ParseUnsigned(release.Manifest);
            }

            InterleavedRounds.CompareWithTimes(
                "release verification, warm: SignedRelease.Verify / UpdateManifestJson.Parse of the same bytes",
                Rounds,
                OperationsPerRound,
                () => StartWork.Verify(release, trust),
                () => StartWork.ParseUnsigned(release.Manifest));
            InterleavedRounds.CompareWithTimes(
                "release verification with the key's import, warm: ModuleTrust.TrustPublicKey + Verify / Parse",
                Rounds,
                OperationsPerRound,
                () => StartWork.Verify(release, StartWork.ImportKey(release.PublicKeyPem)),
                () => StartWork.ParseUnsigned(release.Manifest));

            // Where a verification goes: most of it is the platform's ECDSA check of the statement's line.
            var (line, signature) = release.SignedParts();
            InterleavedRounds.CompareWithTimes(
                "release verification, the ECDSA check within it alone: ModuleTrust.Verify of the statement's line / Parse",
                Rounds,
                OperationsPerRound,
                () => trust.Verify(line, signature),
                () => StartWork.ParseUnsigned(release.Manifest));

            FirstVerification.Compare(folder, FreshRounds);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
