/*
 * Runs a behaviour's update step through a static method, needing no instance.
 */
namespace Engine.Core;

internal readonly struct UpdateMoment : IFrameMoment
{
    public static void Run(Behaviour behaviour) => behaviour.RunUpdate();
}
