using Engine.Core;

/// <summary>
/// One engine's slot for the component a static name hands out (the ad helper, the account bridge, the
/// buttons' shared sound player). Once the component's scene has gone the slot would still keep the
/// object and, through its scene's other components, an unloading module: a module's release empties a
/// slot whose component is destroyed or of the module's own types.
/// </summary>
internal sealed class ComponentSlot<T>
    where T : Component
{
    private ComponentSlot(EngineContext context) => ModuleReleases.Of(context).Add(Release);

    public T? Value { get; set; }

    public static ComponentSlot<T> Of(EngineContext context) => context.Services.GetOrAdd(context, static c => new ComponentSlot<T>(c));

    private void Release(System.Runtime.Loader.AssemblyLoadContext module)
    {
        if (!EngineObject.IsAlive(Value) || ModuleOwnership.Owns(module, Value!.GetType()))
        {
            Value = null;
        }
    }
}
