namespace Engine.Bench.Trust;

/// <summary>
/// What signed releases cost: verifying the sample's release at start, and the signed SHA-256 beside MD5 on
/// a download. Run: <c>dotnet run -c Release --project bench/Engine.Bench -- interleaved trust</c>.
/// </summary>
public static class TrustSuite
{
    public static void Run()
    {
        ReleaseVerificationAgainstParse.Run();
        SignedDownloadAgainstUnsigned.Run();
    }
}
