using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;
using Engine.Core;

namespace Engine.Modules;

/// <summary>
/// Loads logic modules (assemblies delivered in packages) into collectible load contexts, and takes
/// supplementary metadata for ahead-of-time compiled assemblies. The modules resolve the engine, the
/// runtime library and the launcher from the default context, so they share those types with the
/// player. Component types named by prefabs are searched in the loaded modules first.
/// </summary>
public sealed class ModuleRuntime
{
    private readonly List<(Assembly Assembly, AssemblyLoadContext Context)> modules = new();
    private readonly Dictionary<string, MetadataMode> metadata = new(StringComparer.OrdinalIgnoreCase);
    private readonly EngineContext engine;

    private ModuleRuntime(EngineContext engine) => this.engine = engine;

    public static ModuleRuntime Current => Of(EngineContext.Current);

    /// <summary>The engine's runtime; it knows its engine, whose hooks an unloading module must leave.</summary>
    public static ModuleRuntime Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.GetOrAdd(context, static c => new ModuleRuntime(c));
    }

    /// <summary>The loaded modules, oldest first.</summary>
    public IReadOnlyList<Assembly> Modules
    {
        get
        {
            lock (modules)
            {
                return modules.Select(m => m.Assembly).ToArray();
            }
        }
    }

    /// <summary>
    /// Loads an assembly image (and optionally its portable debug symbols, which put files and lines on its
    /// stack traces) as a logic module; a bad image throws <see cref="BadImageFormatException"/>. Symbols of
    /// another build than the image's are left out with a warning: the module loads as it would without them.
    /// </summary>
    public Assembly LoadModule(byte[] image, byte[]? symbols = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (symbols is not null && !ModuleSymbols.BelongTo(image, symbols))
        {
            Logger.Warning("The debug symbols given with the logic module are not those of its build; they are left out, so its stack traces name no files or lines");
            symbols = null;
        }

        var context = new AssemblyLoadContext("logic module", isCollectible: true);
        try
        {
            using var imageStream = new MemoryStream(image, writable: false);
            using var symbolStream = symbols is null ? null : new MemoryStream(symbols, writable: false);
            var assembly = context.LoadFromStream(imageStream, symbolStream);
            lock (modules)
            {
                modules.Add((assembly, context));
            }

            return assembly;
        }
        catch
        {
            context.Unload();
            throw;
        }
    }

    /// <summary>
    /// Forgets a module and lets its load context go: everything the engine keeps of it (its types in the
    /// engine's caches, its handlers on the engine's events, tweens and log, decoded prefabs carrying its
    /// components, objects of it kept across scene loads) is released here. What the layers above hold
    /// they release themselves before calling this. Objects of the module still in a loaded scene keep it
    /// alive: leave their scene first.
    /// </summary>
    public bool Unload(Assembly module)
    {
        AssemblyLoadContext context;
        lock (modules)
        {
            var index = modules.FindIndex(m => m.Assembly == module);
            if (index < 0)
            {
                return false;
            }

            context = modules[index].Context;
            modules.RemoveAt(index);
        }

        ModuleHolders.Release(context, engine);
        context.Unload();
        return true;
    }

    /// <summary>The load context of a loaded module, for a caller that wants to see it go (a weak reference, say).</summary>
    public AssemblyLoadContext? ContextOf(Assembly module)
    {
        lock (modules)
        {
            return modules.Find(m => m.Assembly == module).Context;
        }
    }

    /// <summary>
    /// Takes supplementary metadata for the ahead-of-time compiled assembly <paramref name="assemblyName"/>
    /// (with or without ".dll"). The image must be a valid assembly of that name; in exact mode it must
    /// also be the image the loaded assembly of that name came from.
    /// </summary>
    public MetadataResult LoadMetadataForAotAssembly(string assemblyName, byte[] image, MetadataMode mode)
    {
        ArgumentNullException.ThrowIfNull(assemblyName);
        var expected = assemblyName.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? assemblyName[..^4] : assemblyName;
        if (!TryReadIdentity(image, out var name, out var mvid))
        {
            return MetadataResult.InvalidImage;
        }

        if (!string.Equals(name, expected, StringComparison.OrdinalIgnoreCase))
        {
            return MetadataResult.NameMismatch;
        }

        if (mode == MetadataMode.Exact)
        {
            var loaded = AssemblyLoadContext.Default.Assemblies.FirstOrDefault(a => string.Equals(a.GetName().Name, expected, StringComparison.OrdinalIgnoreCase));
            if (loaded is null)
            {
                return MetadataResult.AssemblyNotLoaded;
            }

            if (loaded.ManifestModule.ModuleVersionId != mvid)
            {
                return MetadataResult.VersionMismatch;
            }
        }

        lock (metadata)
        {
            return metadata.TryAdd(expected, mode) ? MetadataResult.Ok : MetadataResult.AlreadyLoaded;
        }
    }

    /// <summary>A type by full name (or by simple name when that is unique) among the loaded modules, newest module first.</summary>
    public Type? FindType(string name)
    {
        Assembly[] loaded;
        lock (modules)
        {
            loaded = modules.Select(m => m.Assembly).Reverse().ToArray();
        }

        foreach (var assembly in loaded)
        {
            var type = assembly.GetType(name, throwOnError: false) ?? FindBySimpleName(assembly, name);
            if (type is not null)
            {
                return type;
            }
        }

        return null;
    }

    private static Type? FindBySimpleName(Assembly assembly, string name)
    {
        if (name.Contains('.'))
        {
            return null;
        }

        var matches = assembly.GetTypes().Where(t => t.Name == name).Take(2).ToArray();
        return matches.Length == 1 ? matches[0] : null;
    }

    private static bool TryReadIdentity(byte[]? image, out string name, out Guid mvid)
    {
        name = string.Empty;
        mvid = Guid.Empty;
        if (image is null || image.Length == 0)
        {
            return false;
        }

        try
        {
            using var pe = new PEReader(ImmutableArray.Create(image));
            if (!pe.HasMetadata)
            {
                return false;
            }

            var reader = pe.GetMetadataReader();
            if (!reader.IsAssembly)
            {
                return false;
            }

            name = reader.GetString(reader.GetAssemblyDefinition().Name);
            mvid = reader.GetGuid(reader.GetModuleDefinition().Mvid);
            return true;
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }
}
