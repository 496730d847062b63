namespace EndToEnd.Tests.Reload;

/// <summary>
/// The sample's logic sources in a project of one's own, outside the repository's build settings, as a
/// team's logic project would be: it references the runtime library and the launcher where the
/// repository builds them. Edits to the copy never touch the sample.
/// </summary>
internal static class SampleLogicCopy
{
    /// <summary>Writes the copy into <paramref name="folder"/>; returns its project file.</summary>
    public static string Write(string repository, string folder)
    {
        var source = Path.Combine(repository, "samples", "Demo", "Logic");
        var build = new[] { $"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", $"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}" };
        foreach (var file in Directory.GetFiles(source, "*.cs", SearchOption.AllDirectories).Where(f => !build.Any(b => f.Contains(b, StringComparison.Ordinal))))
        {
            var copy = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy, overwrite: true);
        }

        var project = Path.Combine(folder, "Game.Logic.csproj");
        var src = Path.Combine(repository, "src");
        File.WriteAllText(project, $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <Nullable>enable</Nullable>
                <ImplicitUsings>enable</ImplicitUsings>
                <Deterministic>true</Deterministic>
                <RootNamespace>Demo</RootNamespace>
                <AssemblyName>GameLogic</AssemblyName>
              </PropertyGroup>
              <ItemGroup>
                <ProjectReference Include="{src}/MyScripts/MyScripts.csproj" Private="false" />
                <ProjectReference Include="{src}/Update/Update.csproj" Private="false" />
              </ItemGroup>
            </Project>
            """);
        return project;
    }
}
