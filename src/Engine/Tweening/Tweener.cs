using Engine.Core;

namespace Engine.Tweening;

/// <summary>A tween of one value from what its getter reads at the start to <see cref="EndValue"/>, written through its setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> interpolate;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.interpolate = interpolate;
        EndValue = endValue;
    }

    internal override bool UsesModule(System.Runtime.Loader.AssemblyLoadContext context) =>
        base.UsesModule(context) || ModuleOwnership.Owns(context, getter) || ModuleOwnership.Owns(context, setter);

    public T? StartValue { get; private set; }

    public T EndValue { get; }

    private protected override void Begin() => StartValue = getter();

    // The ends are written as they are, so a finished tween lands exactly on its value.
    private protected override void Apply(float progress) => setter(progress switch
    {
        1f => EndValue,
        0f => StartValue!,
        _ => interpolate(StartValue!, EndValue, progress),
    });
}
