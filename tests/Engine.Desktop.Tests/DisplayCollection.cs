namespace Engine.Desktop.Tests;

/// <summary>
/// Tests that open a window or the sound device share one display and run one at a time: the window
/// library is process-wide, and so is alsa-lib's message handler, which every device opening swaps.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "display";
}
