using System.Reflection;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Per-engine application facts: version, platform, folders. They start from the running process and
/// may be set by a backend or a test. The quit request and focus are the host's, in <see cref="ApplicationLifecycle"/>.
/// </summary>
public sealed class ApplicationState
{
    private string? streamingAssetsPath;
    private string? persistentDataPath;
    private int targetFrameRate = Application.UnsetFrameRate;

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

    /// <summary>
    /// The frame rate the game asks for (<see cref="Application.TargetFrameRate"/>): frames per second, 0 for
    /// as many as the machine draws, or <see cref="Application.UnsetFrameRate"/> (any negative value reads as
    /// it) to leave the rate to the host, whose own limit then applies. A set value wins over the host's.
    /// </summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value < 0 ? Application.UnsetFrameRate : value;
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
