/*
 * Plugs RunFixedUpdate into the generic pass, run once per fixed step.
 */
namespace Engine.Core;

internal readonly struct FixedUpdateMoment : IFrameMoment
{
    public static void Run(Behaviour behaviour) => behaviour.RunFixedUpdate();
}
