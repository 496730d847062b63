using Engine.Core;

namespace Update.Tests.Support;

/// <summary>A component with no behaviour of its own, for starting routines in tests.</summary>
public sealed class RoutineHost : Behaviour
{
}
