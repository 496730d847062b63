namespace EndToEnd.Tests.Demo;

/// <summary>
/// The sample's end-to-end runs go one at a time: each starts the one-command start, which owns the
/// game server port the Player is built with and the sample's work folder.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SampleCollection
{
    public const string Name = "sample start";
}
