namespace MyScripts.Tests.net;

/// <summary>Tests that measure a channel worker's processor time run apart, so no other channel's worker shares its name.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class ProcessorTimeCollection
{
    public const string Name = "processor time";
}
