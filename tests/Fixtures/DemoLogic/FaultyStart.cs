using System.Runtime.CompilerServices;
using Engine.Core;

namespace DemoLogic;

/// <summary>
/// A component whose start throws, for the tests that read a logic exception's stack trace: its message
/// names the line it is thrown on, so a test can tell that the trace names the right file and line. No
/// prefab of the sample content names it; a test that wants it adds it to the root object.
/// </summary>
public sealed class FaultyStart : Behaviour
{
    public const string Message = "DemoLogic: thrown on line ";

    protected override void Start() => throw new InvalidOperationException(Message + Line());

    private static int Line([CallerLineNumber] int line = 0) => line;
}
