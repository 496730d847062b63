namespace Engine.Core;

/// <summary>
/// Base of everything loaded or made as data rather than placed in a scene: textures, sprites,
/// atlases, sounds, texts, clips. An asset belongs to the engine that was current when it was made,
/// so destroying it goes through that engine's end-of-frame queue like any other engine object.
/// </summary>
public abstract class Asset : EngineObject
{
    private readonly EngineContext owner = EngineContext.Current;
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

    internal override EngineContext OwnerContext => owner;

    internal override void DestroyNow() => IsDestroyed = true;
}
