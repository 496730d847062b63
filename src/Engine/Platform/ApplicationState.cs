using System.Reflection;

namespace Engine.Platform;

/// <summary>
/// Per-engine application facts and state: version, platform, folders, quit request and focus.
/// The facts start from the running process and may be set by a backend or a test.
/// </summary>
public sealed class ApplicationState
{
    private bool hasFocus = true;
    private string? streamingAssetsPath;
    private string? persistentDataPath;

    public bool QuitRequested { get; internal set; }

    /// <summary>The process exit code the first quit request asked for (0 unless it named another).</summary>
    public int ExitCode { get; private set; }

    public bool HasFocus
    {
        get => hasFocus;
        internal set
        {
            if (hasFocus == value)
            {
                return;
            }

            hasFocus = value;
            FocusChanged?.Invoke(value);
        }
    }

    /// <summary>The application's version string (the entry assembly's informational version by default).</summary>
    public string Version { get; set; } = DefaultVersion();

    public RuntimePlatform Platform { get; set; } = DetectPlatform();

    /// <summary>Name of the product; names the default persistent data folder.</summary>
    public string ProductName { get; set; } = Assembly.GetEntryAssembly()?.GetName().Name ?? "Client";

    /// <summary>Folder of the application's own files (the executable's folder by default).</summary>
    public string DataPath { get; set; } = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>Folder of the data shipped with the application; "StreamingAssets" below <see cref="DataPath"/> unless set.</summary>
    public string StreamingAssetsPath
    {
        get => streamingAssetsPath ?? Path.Combine(DataPath, "StreamingAssets");
        set => streamingAssetsPath = value;
    }

    /// <summary>The user's data folder for this application (preferences, package cache, keys).</summary>
    public string PersistentDataPath
    {
        get => persistentDataPath ?? Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            ProductName);
        set => persistentDataPath = value;
    }

    /// <summary>Raised once when something asks the application to quit.</summary>
    public event Action? Quitting;

    /// <summary>Raised with the new value whenever the application gains or loses focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Drops the quit and focus handlers of an unloading module.</summary>
    internal void ReleaseModule(System.Runtime.Loader.AssemblyLoadContext module)
    {
        Quitting = Modules.ModuleOwnership.Without(module, Quitting);
        FocusChanged = Modules.ModuleOwnership.Without(module, FocusChanged);
    }

    internal void RequestQuit(int exitCode = 0)
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        ExitCode = exitCode;
        Quitting?.Invoke();
    }

    private static string DefaultVersion()
    {
        var version = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(version))
        {
            return "1.0.0";
        }

        // Build metadata ("+commit") is not part of the version players and servers compare.
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }

    private static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsAndroid())
        {
            return RuntimePlatform.Android;
        }

        if (OperatingSystem.IsIOS())
        {
            return RuntimePlatform.IPhonePlayer;
        }

        if (OperatingSystem.IsWindows())
        {
            return RuntimePlatform.WindowsPlayer;
        }

        return OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    }
}
