/*
 * Keeps the namespaces of the built assemblies free of cycles, using the graph that NamespaceGraph
 * reads from each assembly file. The first test fails with a report of the cycles found. The other
 * two guard the graph itself: one needs it to find a known cycle, the other to see known uses, so
 * an empty graph cannot pass unnoticed.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine.Core;
using ILRuntimeAdapter;

namespace Update.Tests.Layering;

public sealed class NamespaceCycleTests
{
    /// <summary>
    /// Each assembly is named through a type in it, so renaming an assembly needs no change here.
    /// </summary>
    public static TheoryData<string> Assemblies() => new()
    {
        typeof(EngineContext).Assembly.GetName().Name!,
        typeof(UtilsExtend).Assembly.GetName().Name!,
        typeof(HotUpdate).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_two_namespaces_of_one_assembly_use_each_other(string assemblyName)
    {
        var graph = NamespaceGraph.Read(Assembly.Load(assemblyName).Location);

        var report = new StringBuilder();
        foreach (var cycle in graph.Cycles())
        {
            report.AppendLine("cycle: " + string.Join(", ", cycle.Select(n => n.Length == 0 ? "(global)" : n)));
            foreach (var from in cycle)
            {
                // Uses that leave the cycle are filtered out, so the report lists only the type
                // pairs that hold it together.
                foreach (var to in graph.Uses(from).Where(cycle.Contains))
                {
                    foreach (var witness in graph.Witnesses(from, to))
                    {
                        report.AppendLine("  " + witness);
                    }
                }
            }
        }

        Assert.True(report.Length == 0, report.ToString());
    }

    [Fact]
    public void A_cycle_is_found_with_every_namespace_in_it()
    {
        // The serialiser's namespaces use each other: the reader and writer types use the converters and back.
        var graph = NamespaceGraph.Read(typeof(JsonSerializer).Assembly.Location);

        // A namespace belongs to at most one group, so exactly one may contain this name.
        var cycle = Assert.Single(graph.Cycles(), c => c.Contains("System.Text.Json"));
        Assert.Contains("System.Text.Json.Serialization", cycle);
        Assert.Contains("System.Text.Json.Serialization.Metadata", cycle);
    }

    [Theory]
    [InlineData("Engine", "Engine.UI", "Engine.Rendering")]
    [InlineData("Engine", "Engine.Packages", "Engine.Content")]
    [InlineData("Engine", "Engine.Platform.Simulated", "Engine.Platform.Java")]
    [InlineData("MyScripts", "", "AD.Simulated")]
    [InlineData("Update", "ILRuntimeAdapter", "")]
    public void The_graph_sees_the_uses_the_layers_are_built_on(string assemblyName, string from, string to)
    {
        var graph = NamespaceGraph.Read(Assembly.Load(assemblyName).Location);

        Assert.Contains(to, graph.Uses(from));
        // The reverse use must be absent too, which proves that the graph keeps direction.
        Assert.DoesNotContain(from, graph.Uses(to));
    }
}
