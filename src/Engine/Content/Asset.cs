using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Base of the engine objects that packages and built-in resources hand out (text assets, fonts, the
/// dependency record, ...). An asset belongs to the engine that loaded it; destroying it marks it dead.
/// </summary>
public abstract class Asset : EngineObject
{
    private readonly EngineContext context = EngineContext.Current;
    private string name;

    protected Asset(string name)
    {
        this.name = name ?? string.Empty;
    }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    internal override EngineContext OwnerContext => context;

    internal override void DestroyNow() => IsDestroyed = true;
}
