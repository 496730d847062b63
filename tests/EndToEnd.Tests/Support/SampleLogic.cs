namespace EndToEnd.Tests.Support;

/// <summary>What the sample logic module says when its root component starts (the module itself is never referenced).</summary>
internal static class SampleLogic
{
    public const string Started = "DemoLogic: the game logic has started";

    /// <summary>What the next release of the module says instead.</summary>
    public const string NextStarted = "DemoLogic: the next release of the game logic has started";

    /// <summary>A component of the module whose start throws; its message goes on with the line it is thrown on.</summary>
    public const string FaultyComponent = "DemoLogic.FaultyStart";

    public const string FaultyMessage = "DemoLogic: thrown on line ";

    /// <summary>A component of the module that ends the process with <see cref="ExitCode"/> as it wakes, while the root object is created.</summary>
    public const string ExitingComponent = "DemoLogic.ExitAtAwake";

    public const int ExitCode = 71;

    /// <summary>A component of the module that throws at its start, catches the exception itself and logs it with <see cref="CaughtMessage"/>.</summary>
    public const string CatchingComponent = "DemoLogic.LogsCaughtError";

    public const string CaughtMessage = "DemoLogic: caught and logged";
}
