using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace EndToEnd.Tests.Publishing;

/// <summary>
/// What a file in a published folder is, read from its own header: which platforms a native library or
/// executable runs on, and for which platform a managed assembly was compiled ahead. A folder can only
/// be checked for the platforms it was not published on this way; none of them needs to run it.
/// </summary>
internal static class NativeImage
{
    // The ahead-compiler marks an image for another system by this value, combined with the processor's
    // (exclusive or) in the image's machine field; the runtime refuses an image marked for another system.
    private const ushort LinuxMark = 0x7B79;
    private const ushort MacMark = 0x4644;

    private const ushort ElfX64 = 0x3E;
    private const ushort ElfArm64 = 0xB7;
    private const uint MachX64 = 0x01000007;
    private const uint MachArm64 = 0x0100000C;

    /// <summary>
    /// The platforms (runtime identifiers: linux-x64, win-arm64, osx-arm64, …; a processor without one
    /// is named as the header gives it) a native image at <paramref name="path"/> runs on; empty for a
    /// managed assembly or a file that is no program at all.
    /// </summary>
    public static IReadOnlySet<string> Platforms(string path)
    {
        var head = new byte[64];
        int read;
        using (var file = File.OpenRead(path))
        {
            read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }

        if (read < 20)
        {
            return new HashSet<string>();
        }

        if (head[0] == 0x7F && head[1] == (byte)'E' && head[2] == (byte)'L' && head[3] == (byte)'F')
        {
            var machine = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(18));
            return Set(machine switch
            {
                ElfX64 => "linux-x64",
                ElfArm64 => "linux-arm64",
                _ => $"linux, machine 0x{machine:X}",
            });
        }

        if (BinaryPrimitives.ReadUInt32LittleEndian(head) == 0xFEEDFACF)
        {
            return Set(Mac(BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4))));
        }

        if (BinaryPrimitives.ReadUInt32BigEndian(head) == 0xCAFEBABE)
        {
            return MacUniversal(path);
        }

        if (head[0] == (byte)'M' && head[1] == (byte)'Z')
        {
            using var reader = new PEReader(File.OpenRead(path));
            if (reader.PEHeaders.CorHeader is not null)
            {
                return new HashSet<string>();
            }

            return Set(reader.PEHeaders.CoffHeader.Machine switch
            {
                Machine.Amd64 => "win-x64",
                Machine.Arm64 => "win-arm64",
                var other => $"win, machine {other}",
            });
        }

        return new HashSet<string>();
    }

    /// <summary>
    /// The platform a managed assembly's code was compiled ahead for ("linux-x64", …); null for an
    /// assembly that holds only intermediate code (compiled when it runs), or a file that is no assembly.
    /// </summary>
    public static string? ReadyToRunPlatform(string path)
    {
        using var reader = new PEReader(File.OpenRead(path));
        if (reader.PEHeaders.CorHeader is not { } cor || cor.ManagedNativeHeaderDirectory.Size == 0)
        {
            return null;
        }

        var machine = (ushort)reader.PEHeaders.CoffHeader.Machine;
        foreach (var (system, mark) in new[] { ("win", (ushort)0), ("linux", LinuxMark), ("osx", MacMark) })
        {
            var processor = (Machine)(machine ^ mark);
            if (processor is Machine.Amd64 or Machine.Arm64)
            {
                return $"{system}-{(processor == Machine.Amd64 ? "x64" : "arm64")}";
            }
        }

        return $"unknown machine 0x{machine:X4}";
    }

    private static HashSet<string> MacUniversal(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var count = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4));
        var platforms = new HashSet<string>();
        for (var i = 0; i < count && 8 + (20 * (i + 1)) <= bytes.Length; i++)
        {
            platforms.Add(Mac(BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8 + (20 * i)))));
        }

        return platforms;
    }

    private static string Mac(uint processor) => processor switch
    {
        MachX64 => "osx-x64",
        MachArm64 => "osx-arm64",
        _ => $"osx, processor 0x{processor:X}",
    };

    private static HashSet<string> Set(string platform) => [platform];
}
