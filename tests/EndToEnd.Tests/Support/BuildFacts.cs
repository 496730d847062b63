using System.Reflection;

namespace EndToEnd.Tests.Support;

/// <summary>Paths the build hands to the tests: the built player, its project and the development key its build made.</summary>
internal static class BuildFacts
{
    public static string PlayerOutput => Read("PlayerOutput");

    public static string DevModuleKey => Read("DevModuleKey");

    /// <summary>The repository the tests were built from: what `dotnet pack` packs.</summary>
    public static string RepositoryRoot => Read("RepositoryRoot");

    /// <summary>The player's project file, for a publish of it.</summary>
    public static string PlayerProject => Read("PlayerProject");

    /// <summary>The sample content (prefab_p and scripts_p with the sample logic module and its debug symbols) beside the tests.</summary>
    public static string SampleContent => Path.Combine(AppContext.BaseDirectory, "fixtures", "content");

    /// <summary>The next release of the sample logic module (built with NEXT_RELEASE) with its debug symbols, to replace those in scripts_p.</summary>
    public static string NextModuleFolder => Path.Combine(AppContext.BaseDirectory, "fixtures", "next");

    private static string Read(string key) =>
        typeof(BuildFacts).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value
        ?? throw new InvalidOperationException($"the build did not say where {key} is");
}
