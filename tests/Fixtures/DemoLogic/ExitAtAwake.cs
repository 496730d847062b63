using Engine.Core;

namespace DemoLogic;

/// <summary>
/// A component that ends the process the moment it wakes, while the root object is being created: a hard
/// exit in the middle of activation, with no quit moments and nothing written on the way out. No prefab of
/// the sample content names it; a test that wants it adds it to the root object.
/// </summary>
public sealed class ExitAtAwake : Behaviour
{
    public const int ExitCode = 71;

    protected override void Awake() => Environment.Exit(ExitCode);
}
