namespace EndToEnd.Tests.Demo;

/// <summary>
/// The one-command start's test runs go one test at a time: each builds the sample's releases and runs
/// Players, which is load enough for the machine; they would not meet otherwise (free ports, a run
/// folder each).
/// </summary>
[CollectionDefinition(Name)]
public sealed class SampleCollection
{
    public const string Name = "sample start";
}
