namespace Engine.Desktop.Tests;

/// <summary>Tests that open a window share one display and run one at a time (the window library is process-wide).</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "display";
}
