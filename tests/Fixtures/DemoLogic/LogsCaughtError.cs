using Engine.Core;

namespace DemoLogic;

/// <summary>
/// A component that throws at its start, catches the exception itself and logs it, as logic does with a
/// failure it handles. No prefab of the sample content names it; a test that wants it adds it to the root object.
/// </summary>
public sealed class LogsCaughtError : Behaviour
{
    public const string Message = "DemoLogic: caught and logged";

    protected override void Start()
    {
        try
        {
            throw new InvalidOperationException(Message);
        }
        catch (InvalidOperationException e)
        {
            Logger.Error(e);
        }
    }
}
