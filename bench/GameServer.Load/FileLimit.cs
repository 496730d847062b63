using System.Runtime.InteropServices;

namespace GameServer.Load;

/// <summary>
/// The process's limit on open files, which a run of thousands of sockets passes on many systems
/// (1,024 is a common soft limit). The soft limit is raised up to the hard one; the server runs as a
/// child and inherits it.
/// </summary>
internal static partial class FileLimit
{
    private const int OpenFiles = 7; // RLIMIT_NOFILE on Linux

    /// <summary>Raises the soft limit to at least <paramref name="needed"/> where the hard limit allows; false when it cannot.</summary>
    public static bool Raise(long needed, out long limit)
    {
        limit = long.MaxValue;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (GetLimit(OpenFiles, out var current) != 0)
        {
            return true;
        }

        limit = (long)current.Soft;
        if (limit >= needed)
        {
            return true;
        }

        var raised = current with { Soft = Math.Min((ulong)needed, current.Hard) };
        if (SetLimit(OpenFiles, in raised) == 0)
        {
            limit = (long)raised.Soft;
        }

        return limit >= needed;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetLimit(int resource, out Limits limits);

    [LibraryImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static partial int SetLimit(int resource, in Limits limits);

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Limits(ulong Soft, ulong Hard);
}
