/*
 * Plugs RunLateUpdate into the generic pass that runs after routines.
 */
namespace Engine.Core;

internal readonly struct LateUpdateMoment : IFrameMoment
{
    public static void Run(Behaviour behaviour) => behaviour.RunLateUpdate();
}
