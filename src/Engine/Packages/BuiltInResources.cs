using Engine.Core;
using Engine.Platform;

namespace Engine.Packages;

/// <summary>
/// The resources shipped with the player, read in place from a folder on disk ("Resources" beside the
/// executable unless set). A resource is addressed by its path below the folder, with or without
/// extension, in any letter case; files map to asset kinds as in packages.
/// </summary>
public sealed class BuiltInResources
{
    public const string DefaultFolderName = "Resources";

    private readonly EngineContext context;
    private string? folder;
    private Package? contents;

    private BuiltInResources(EngineContext context)
    {
        this.context = context;

        // Built-in prefabs resolve their component types in the loaded modules too, so their decoded copies may hold a module's types.
        ModuleReleases.Of(context).Add(module => contents?.ForgetDecoded(module));
    }

    public static BuiltInResources Current => Of(EngineContext.Current);

    /// <summary>The folder the resources are read from.</summary>
    public string Folder
    {
        get => folder ?? Path.Combine(context.Services.Get<ApplicationState>().DataPath, DefaultFolderName);
        set
        {
            folder = value;
            contents = null;
        }
    }

    public T? Load<T>(string path)
        where T : class => (T?)Load(path, typeof(T));

    public object? Load(string path, Type type) => Contents.LoadAsset(Normalise(path), type);

    public T[] LoadAll<T>(string folderPath)
        where T : class => LoadAll(folderPath, typeof(T)).Cast<T>().ToArray();

    /// <summary>Every resource of the type in the folder and its sub-folders ("" for all).</summary>
    public object[] LoadAll(string folderPath, Type type)
    {
        var prefix = Normalise(folderPath).TrimEnd('/');
        return Contents.LoadAllAssets(type, prefix.Length == 0 ? null : prefix + "/");
    }

    internal static BuiltInResources Of(EngineContext context) => context.Services.GetOrAdd(context, static c => new BuiltInResources(c));

    private Package Contents => contents ??= new Package(DefaultFolderName, ContentImporter.ImportFolder(Folder, string.Empty), null, context, tracked: false);

    private static string Normalise(string path) => (path ?? throw new ArgumentNullException(nameof(path))).Replace('\\', '/').ToLowerInvariant();
}
