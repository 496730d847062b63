namespace EndToEnd.Tests.Support;

/// <summary>What the sample logic module says when its root component starts (the module itself is never referenced).</summary>
internal static class SampleLogic
{
    public const string Started = "DemoLogic: the game logic has started";

    /// <summary>What the next release of the module says instead.</summary>
    public const string NextStarted = "DemoLogic: the next release of the game logic has started";
}
