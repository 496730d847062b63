namespace Engine.Platform;

/// <summary>The kind of player the application runs as.</summary>
public enum RuntimePlatform
{
    WindowsPlayer,
    LinuxPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}
