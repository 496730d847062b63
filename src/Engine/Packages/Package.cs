using Engine.Core;

namespace Engine.Packages;

/// <summary>
/// A loaded package: its own name, the names of its assets, and the assets themselves decoded on demand.
/// An asset is found by its exact name or its name without extension (case does not matter) and by type;
/// a texture's sprites are its sub-assets. Each asset is decoded once; unloading closes the file and either
/// keeps or destroys the objects already handed out.
/// </summary>
public sealed class Package
{
    private readonly List<PackageEntry> entries;
    private readonly Dictionary<string, PackageEntry> byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<PackageEntry>> byStem = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<PackageEntry, object> decoded = new(ReferenceEqualityComparer.Instance);
    private readonly IDisposable? source;
    private readonly bool tracked;

    internal Package(string name, List<PackageEntry> entries, IDisposable? source, EngineContext context, bool tracked)
    {
        Name = name;
        this.entries = entries;
        this.source = source;
        this.tracked = tracked;
        Context = context;
        AssetNames = entries.Select(e => e.Name).ToArray();
        foreach (var entry in entries)
        {
            byName.TryAdd(entry.Name, entry);
            var stem = Stem(entry.Name);
            if (!byStem.TryGetValue(stem, out var list))
            {
                byStem[stem] = list = new List<PackageEntry>(1);
            }

            list.Add(entry);
        }

        if (tracked)
        {
            PackageRegistry.Of(context).Opened(this);
        }
    }

    /// <summary>The name the package file carries (lower case for content packages).</summary>
    public string Name { get; }

    /// <summary>The names of the package's assets, in the package's order.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    public bool IsUnloaded { get; private set; }

    internal EngineContext Context { get; }

    /// <summary>Opens a package file in place (only its index is read now); the current engine tracks it until it is unloaded.</summary>
    public static Package LoadFromFile(string path) => Open(new FilePackageSource(path), EngineContext.Current);

    public static Package LoadFromMemory(byte[] bytes) => Open(new MemoryPackageSource(bytes), EngineContext.Current);

    /// <summary>Whether the package holds an asset of that exact name or name without extension.</summary>
    public bool Contains(string name) => Candidates(name).Any();

    public T? LoadAsset<T>(string name)
        where T : class => (T?)LoadAsset(name, typeof(T));

    /// <summary>The asset of that name and type: the first entry of that name whose decoded type fits, else the first fitting sub-asset of it.</summary>
    public object? LoadAsset(string name, Type type)
    {
        ThrowIfUnloaded();
        foreach (var entry in Candidates(name))
        {
            if (Fits(entry, type))
            {
                return Decode(entry, null);
            }

            foreach (var sub in entry.SubAssets)
            {
                if (Fits(sub, type))
                {
                    return Decode(sub, Decode(entry, null));
                }
            }
        }

        return null;
    }

    public T[] LoadAllAssets<T>()
        where T : class => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>Every asset and sub-asset of the type, in the package's order.</summary>
    public object[] LoadAllAssets(Type type) => LoadAllAssets(type, null);

    /// <summary>As <see cref="LoadAllAssets(Type)"/>, for the assets whose names begin with <paramref name="namePrefix"/> only.</summary>
    internal object[] LoadAllAssets(Type type, string? namePrefix)
    {
        ThrowIfUnloaded();
        var result = new List<object>();
        foreach (var entry in entries)
        {
            if (namePrefix is null || entry.Name.StartsWith(namePrefix, StringComparison.OrdinalIgnoreCase))
            {
                CollectWithSubAssets(entry, type, result);
            }
        }

        return result.ToArray();
    }

    public T[] LoadAssetWithSubAssets<T>(string name)
        where T : class => LoadAssetWithSubAssets(name, typeof(T)).Cast<T>().ToArray();

    /// <summary>The asset of that name with its sub-assets, those of the type only; empty when there is no such asset.</summary>
    public object[] LoadAssetWithSubAssets(string name, Type type)
    {
        ThrowIfUnloaded();
        var result = new List<object>();
        foreach (var entry in Candidates(name))
        {
            CollectWithSubAssets(entry, type, result);
            if (result.Count > 0)
            {
                break;
            }
        }

        return result.ToArray();
    }

    /// <summary>Closes the package. With <paramref name="unloadAllLoadedObjects"/> the assets taken from it are destroyed too; otherwise they stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
        {
            return;
        }

        IsUnloaded = true;
        source?.Dispose();
        if (tracked)
        {
            PackageRegistry.Of(Context).Closed(this);
        }

        if (unloadAllLoadedObjects)
        {
            foreach (var asset in decoded.Values)
            {
                if (asset is EngineObject engineObject)
                {
                    EngineObject.DestroyImmediate(engineObject);
                }
            }
        }

        decoded.Clear();
    }

    public override string ToString() => Name;

    internal static Package Open(IPackageSource source, EngineContext context)
    {
        try
        {
            var (name, entries) = PackageReader.Read(source);
            return new Package(name, entries, source, context, tracked: true);
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    private static string Stem(string name)
    {
        var dot = name.LastIndexOf('.');
        return dot > name.LastIndexOf('/') + 1 ? name[..dot] : name;
    }

    private IEnumerable<PackageEntry> Candidates(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (byName.TryGetValue(name, out var exact))
        {
            yield return exact;
        }

        if (byStem.TryGetValue(name, out var list))
        {
            foreach (var entry in list)
            {
                if (!ReferenceEquals(entry, exact))
                {
                    yield return entry;
                }
            }
        }
    }

    private void CollectWithSubAssets(PackageEntry entry, Type type, List<object> into)
    {
        object? main = null;
        if (Fits(entry, type))
        {
            main = Decode(entry, null);
            if (main is not null)
            {
                into.Add(main);
            }
        }

        foreach (var sub in entry.SubAssets)
        {
            if (Fits(sub, type))
            {
                main ??= Decode(entry, null);
                if (Decode(sub, main) is { } asset)
                {
                    into.Add(asset);
                }
            }
        }
    }

    /// <summary>
    /// Drops decoded assets made with an unloading module's types (a prefab whose objects carry its
    /// components, say): they would keep the module alive, and the next module must get fresh ones.
    /// </summary>
    internal void ForgetDecoded(System.Runtime.Loader.AssemblyLoadContext module)
    {
        foreach (var (entry, asset) in decoded.ToArray())
        {
            var owned = asset is SceneObject template
                ? template.GetComponentsInChildren<Component>(includeInactive: true).Any(c => ModuleOwnership.Owns(module, c.GetType()))
                : ModuleOwnership.Owns(module, asset.GetType());
            if (owned)
            {
                decoded.Remove(entry);
            }
        }
    }

    private bool Fits(PackageEntry entry, Type type) =>
        AssetDecoders.Of(Context).Find(entry.Kind) is { } decoder && type.IsAssignableFrom(decoder.AssetType);

    private object? Decode(PackageEntry entry, object? parent)
    {
        if (decoded.TryGetValue(entry, out var cached) && (cached is not EngineObject engineObject || !engineObject.IsDestroyed))
        {
            return cached;
        }

        var decoder = AssetDecoders.Of(Context).Find(entry.Kind);
        if (decoder is null)
        {
            return null;
        }

        try
        {
            var asset = decoder.Decode(new AssetSource(entry.Name, entry.Kind, entry.Data.Read(), parent, this));
            decoded[entry] = asset;
            return asset;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.Error($"The asset '{entry.Name}' of the package '{Name}' could not be loaded: {e.Message}");
            return null;
        }
    }

    private void ThrowIfUnloaded()
    {
        if (IsUnloaded)
        {
            throw new InvalidOperationException($"the package '{Name}' has been unloaded");
        }
    }
}
