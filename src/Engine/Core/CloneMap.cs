namespace Engine.Core;

/// <summary>Originals to copies during one instantiation, so references inside the tree point at the copies.</summary>
internal sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public void Add(object original, object copy) => map[original] = copy;

    public bool TryGet(object original, out object copy) => map.TryGetValue(original, out copy!);
}
