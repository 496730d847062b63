using System.Diagnostics;
using System.Text.RegularExpressions;

namespace GameStart;

/// <summary>
/// A logic project Play builds itself: where its module lands, and a build that reports its compiler
/// errors with file and line instead of throwing. The first build restores and builds what the project
/// references; later ones build only the project, which is all a saved change to its sources touches.
/// One build at a time.
/// </summary>
public sealed partial class LogicProject
{
    private bool built;

    private LogicProject(string projectFile, string modulePath)
    {
        ProjectFile = projectFile;
        ModulePath = modulePath;
    }

    public string ProjectFile { get; }

    /// <summary>The folder whose sources are watched: the project's own.</summary>
    public string Folder => Path.GetDirectoryName(ProjectFile)!;

    /// <summary>The built module (the project's target path).</summary>
    public string ModulePath { get; }

    /// <exception cref="IOException">The project does not exist, or the build cannot tell where its output goes.</exception>
    public static async Task<LogicProject> LocateAsync(string projectFile, CancellationToken cancel)
    {
        var full = Path.GetFullPath(projectFile);
        if (!File.Exists(full))
        {
            throw new IOException($"there is no logic project '{full}'");
        }

        var (code, output) = await DotnetAsync(["msbuild", full, "-nologo", "-getProperty:TargetPath"], cancel);
        var target = output.Trim();
        if (code != 0 || target.Length == 0)
        {
            throw new IOException($"the logic project '{full}' does not say where it builds to: {output.Trim()}");
        }

        return new LogicProject(full, target);
    }

    /// <summary>
    /// Builds the module; the errors, each "file(line,column): error CODE: text", when it fails. A change to
    /// the project file itself (<paramref name="projectChanged"/>) may name new packages or references, so it
    /// restores and builds them too.
    /// </summary>
    public async Task<IReadOnlyList<string>> BuildAsync(bool projectChanged, CancellationToken cancel)
    {
        string[] arguments = built && !projectChanged
            ? ["build", ProjectFile, "-nologo", "-v:q", "-clp:NoSummary", "--no-restore", "--no-dependencies"]
            : ["build", ProjectFile, "-nologo", "-v:q", "-clp:NoSummary"];
        var (code, output) = await DotnetAsync(arguments, cancel);
        if (code == 0)
        {
            built = true;
            return [];
        }

        var errors = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(line => ProjectSuffix().Replace(line, string.Empty))
            .Where(line => line.Contains(": error ", StringComparison.Ordinal))
            .Distinct()
            .ToArray();
        return errors.Length > 0 ? errors : [$"the build of {ProjectFile} failed ({code}): {output.Trim()}"];
    }

    private static async Task<(int Code, string Output)> DotnetAsync(IEnumerable<string> arguments, CancellationToken cancel)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new IOException("dotnet could not be started");
        var output = process.StandardOutput.ReadToEndAsync(cancel);
        var errors = process.StandardError.ReadToEndAsync(cancel);
        try
        {
            await process.WaitForExitAsync(cancel);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }

        return (process.ExitCode, await output + await errors);
    }

    // MSBuild ends each diagnostic with the project it came from; the file already says where.
    [GeneratedRegex(@"\s*\[[^\]]*\.csproj[^\]]*\]$")]
    private static partial Regex ProjectSuffix();
}
