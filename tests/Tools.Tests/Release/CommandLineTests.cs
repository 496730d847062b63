using Testing.Files;
using Testing.Processes;

namespace Tools.Tests.Release;

/// <summary>The release tool's command line as a developer types it: asking for help, and what it refuses to read.</summary>
public sealed class CommandLineTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    private readonly ScratchFolder scratch = new();

    public CommandLineTests() => scratch.Write("content/ui_p/readme.txt", "hello");

    private string Release => Path.Combine(scratch.Path, "release");

    public void Dispose() => scratch.Dispose();

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    [InlineData("build --help")]
    [InlineData("keygen -h")]
    [InlineData("serve help")]
    [InlineData("build {content} {release} --version 1 --help")]
    public async Task Help_alone_or_after_a_command_prints_the_usage_to_standard_output_and_runs_nothing(string arguments)
    {
        var (code, output, errors) = await Run(arguments);

        Assert.Equal((0, string.Empty), (code, errors));
        Assert.StartsWith("usage:", output, StringComparison.Ordinal);
        Assert.Equal(["build", "keygen", "ship", "diff", "serve"], output.Split('\n', StringSplitOptions.TrimEntries).Skip(1).Where(l => l.Length > 0).Select(l => l.Split(' ')[1]));
        Assert.False(Directory.Exists(Release));
    }

    [Theory]
    [InlineData("frobnicate", "release: there is no command 'frobnicate' (see release --help)")]
    [InlineData("build {content} {release} --version 1 --bogus-switch y", "release: build does not take --bogus-switch (see release --help)")]
    [InlineData("ship {release} {scratch}/shipped --force", "release: ship does not take --force (see release --help)")]
    [InlineData("diff {release} {release} --port 1", "release: diff does not take --port (see release --help)")]
    [InlineData("serve {scratch} --version 3", "release: serve does not take --version (see release --help)")]
    [InlineData("keygen {scratch}/k.key --sign x", "release: keygen does not take --sign (see release --help)")]
    public async Task An_unknown_command_or_a_switch_the_command_does_not_take_is_one_line_naming_it_and_exit_code_2(string arguments, string said)
    {
        var (code, output, errors) = await Run(arguments);

        Assert.Equal((2, said), (code, errors.TrimEnd('\n')));
        Assert.Empty(output);
        Assert.False(Directory.Exists(Release));
        Assert.False(File.Exists(Path.Combine(scratch.Path, "k.key")));
    }

    [Fact]
    public async Task No_arguments_print_the_usage_to_standard_error_with_exit_code_2()
    {
        var (code, output, errors) = await Run(string.Empty);

        Assert.Equal((2, string.Empty), (code, output));
        Assert.StartsWith("usage:", errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_flag_takes_no_value_so_the_argument_after_it_stays_positional()
    {
        var (code, _, errors) = await Run("build {content} --force {release} --version 1");

        Assert.Equal((0, string.Empty), (code, errors));
        Assert.True(File.Exists(Path.Combine(Release, "Android", "UpdateManifest.txt")));
    }

    [Fact]
    public async Task Patch_from_may_be_given_once_per_earlier_release_and_each_is_patched_from()
    {
        scratch.Write("content/art_p/backdrop.bytes", new byte[100_000]);
        foreach (var (version, folder) in new[] { (1, "one"), (2, "two") })
        {
            scratch.Write("content/art_p/hero.bytes", System.Security.Cryptography.RandomNumberGenerator.GetBytes(4000));
            Assert.Equal(0, (await Run($"build {{content}} {{scratch}}/{folder} --version {version}")).Code);
        }

        scratch.Write("content/art_p/hero.bytes", System.Security.Cryptography.RandomNumberGenerator.GetBytes(4000));
        var (code, output, errors) = await Run("build {content} {release} --version 3 --patch-from {scratch}/one --patch-from {scratch}/two");

        Assert.Equal((0, string.Empty), (code, errors));
        Assert.Contains("patch art_p from release 1: ", output, StringComparison.Ordinal);
        Assert.Contains("patch art_p from release 2: ", output, StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(Release, "Android", "Patches")).Length);
    }

    private async Task<(int Code, string Output, string Errors)> Run(string arguments)
    {
        var words = arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(word => word
            .Replace("{content}", Path.Combine(scratch.Path, "content"), StringComparison.Ordinal)
            .Replace("{release}", Release, StringComparison.Ordinal)
            .Replace("{scratch}", scratch.Path, StringComparison.Ordinal));
        var release = DotnetRun.Command([Path.Combine(AppContext.BaseDirectory, "Release.dll"), .. words], scratch.Path);
        return await DotnetRun.ToEndAsync(release, Limit, "release " + arguments);
    }
}
