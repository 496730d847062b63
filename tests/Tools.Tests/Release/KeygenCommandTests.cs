using Testing.Files;
using Testing.Processes;

namespace Tools.Tests.Release;

/// <summary>The release tool's keygen as a developer runs it: where it will put a private key, and what it says of the public one.</summary>
public sealed class KeygenCommandTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    private readonly ScratchFolder scratch = new();

    public enum Marker
    {
        None,
        GitFolder,
        GitFile,
    }

    public void Dispose() => scratch.Dispose();

    private string Repository => Path.Combine(scratch.Path, "repository");

    private string PrivateKey => Path.Combine(Repository, "secrets", "deep", "release.key");

    private string PublicKey => Path.Combine(Repository, "release.pub");

    [Theory]
    [InlineData(Marker.None, false, null)]
    [InlineData(Marker.GitFolder, false, "release: '{key}' lies inside the git work tree {repository}, where a commit would publish the private key; keep it outside the repository, or add it to .gitignore and pass --in-repository")]
    [InlineData(Marker.GitFile, false, "release: '{key}' lies inside the git work tree {repository}, where a commit would publish the private key; keep it outside the repository, or add it to .gitignore and pass --in-repository")]
    [InlineData(Marker.GitFolder, true, null)]
    public async Task A_private_key_goes_into_a_git_work_tree_only_when_asked_and_the_public_key_says_how_the_player_takes_it(Marker marker, bool inRepository, string? refusal)
    {
        // A linked work tree has a ".git" file naming its repository where the main one has a folder.
        switch (marker)
        {
            case Marker.GitFolder:
                Directory.CreateDirectory(Path.Combine(Repository, ".git"));
                break;
            case Marker.GitFile:
                scratch.Write("repository/.git", "gitdir: /elsewhere/.git/worktrees/repository\n");
                break;
        }

        var keygen = DotnetRun.Command([Path.Combine(AppContext.BaseDirectory, "Release.dll"), "keygen", PrivateKey, "--public", PublicKey, .. inRepository ? ["--in-repository"] : Array.Empty<string>()], scratch.Path);

        var (code, output, errors) = await DotnetRun.ToEndAsync(keygen, Limit, "release keygen");

        if (refusal is not null)
        {
            Assert.Equal((1, refusal.Replace("{key}", PrivateKey, StringComparison.Ordinal).Replace("{repository}", Repository, StringComparison.Ordinal)), (code, errors.TrimEnd('\n')));
            Assert.Empty(output);
            Assert.False(File.Exists(PrivateKey));
            Assert.False(File.Exists(PublicKey));
            return;
        }

        Assert.Equal((0, string.Empty), (code, errors));
        Assert.True(File.Exists(PrivateKey));
        Assert.Contains($"wrote the public key to {PublicKey} (build the Player with it: -p:ModulePublicKey={PublicKey})", output.Split('\n'));
    }
}
