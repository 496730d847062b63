namespace Engine.Core;

/// <summary>
/// One per-frame moment as a type, so a pass over thousands of behaviours is compiled once per moment
/// with the moment's virtual call made directly, instead of a delegate or a switch per behaviour.
/// </summary>
internal interface IFrameMoment
{
    static abstract void Run(Behaviour behaviour);
}
