namespace ILRuntimeAdapter;

/// <summary>The reason given for a shipped release that lacks a file: which file, and how a release gets there.</summary>
internal static class IncompleteShippedRelease
{
    public static string Missing(string file, string? serverFailure = null) =>
        $"The shipped release is incomplete: {file} is missing (put a release there with: release ship <release-folder> <streaming-assets-folder>)"
        + (serverFailure is null ? string.Empty : $"; the update server could not stand in for it: {serverFailure}");
}
