using System.Diagnostics;
using System.Globalization;
using Engine.Bench.Interleaved;

namespace Engine.Bench.Trust;

/// <summary>
/// The first verification in a fresh process, where the platform's cryptography is loaded and set up and
/// the code on the way is compiled for the first time: each round starts this bench again as a child, which
/// reads the release's files, then times its key import and its first verification (and a second one, to
/// tell the first use from the steady cost) on its own clock, so the process start is not counted. The
/// limit is a child that times its first parse of the same manifest, what a start did first before releases
/// were signed.
/// </summary>
internal static class FirstVerification
{
    /// <summary>The command line that makes this bench the child: the command, then "verify" or "parse", then the release's folder.</summary>
    public const string ChildCommand = "first-verification";

    private const string VerifyChild = "verify";
    private const string ParseChild = "parse";

    public static void Compare(string folder, int rounds)
    {
        var imports = new List<double>();
        var firsts = new List<double>();
        var seconds = new List<double>();
        InterleavedRounds.CompareTimedWithTimes(
            "release verification, first in a fresh process: key import + first Verify / first Parse",
            rounds,
            () =>
            {
                var times = RunChild(VerifyChild, folder);
                imports.Add(times[0]);
                firsts.Add(times[1]);
                seconds.Add(times[2]);
                return times[0] + times[1];
            },
            () => RunChild(ParseChild, folder)[0]);

        // The harness's warm-up round is not among the rounds it counts, nor here.
        Console.WriteLine($"//   of which the key's import: {InterleavedRounds.Spread(imports.Skip(1).ToArray())}; the first Verify: {InterleavedRounds.Spread(firsts.Skip(1).ToArray())}; a second Verify in the same process: {InterleavedRounds.Spread(seconds.Skip(1).ToArray())}");
    }

    /// <summary>The child's side: times its contestant and prints the seconds on one line.</summary>
    public static void RunAsChild(string contestant, string folder)
    {
        var release = SampleSignedRelease.Read(folder);
        var watch = Stopwatch.StartNew();
        double[] times;
        if (contestant == VerifyChild)
        {
            var trust = StartWork.ImportKey(release.PublicKeyPem);
            var imported = watch.Elapsed.TotalSeconds;
            StartWork.Verify(release, trust);
            var verified = watch.Elapsed.TotalSeconds;
            StartWork.Verify(release, trust);
            times = [imported, verified - imported, watch.Elapsed.TotalSeconds - verified];
        }
        else
        {
            StartWork.ParseUnsigned(release.Manifest);
            times = [watch.Elapsed.TotalSeconds];
        }

        Console.WriteLine(string.Join(' ', times.Select(t => t.ToString("R", CultureInfo.InvariantCulture))));
    }

    private static double[] RunChild(string contestant, string folder)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the bench's own executable is unknown");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            // Started through the host rather than its own launcher: the child is started the same way.
            start.ArgumentList.Add(typeof(FirstVerification).Assembly.Location);
        }

        foreach (var argument in new[] { ChildCommand, contestant, folder })
        {
            start.ArgumentList.Add(argument);
        }

        using var child = Process.Start(start)!;
        var reported = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException($"the {contestant} child failed with {child.ExitCode}");
        }

        return reported.Split(' ', StringSplitOptions.TrimEntries).Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
    }
}
