using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests;

/// <summary>
/// Environment variables the native libraries read (the managed environment does not reach them on
/// Unix). Before any test runs, the sound library is sent to its silent output device, so the device
/// sink's code runs on machines without a sound card, as this one is.
/// </summary>
internal static class NativeEnvironment
{
    [ModuleInitializer]
    internal static void UseSilentSoundDevice() => Set("ALSOFT_DRIVERS", "null");

    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsLinux() && setenv(name, value, 1) != 0)
        {
            throw new InvalidOperationException($"{name} could not be set");
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
