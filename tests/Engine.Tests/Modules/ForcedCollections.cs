namespace Engine.Tests.Modules;

/// <summary>
/// Tests that force full collections run on their own, after the others: back-to-back blocking
/// collections would pause the tests beside them, and some of those measure stalls of a few hundred
/// milliseconds.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ForcedCollections
{
    public const string Name = "forced collections";
}
