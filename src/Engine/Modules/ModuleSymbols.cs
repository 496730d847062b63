using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Engine.Modules;

/// <summary>
/// Whether debug symbols are those of a module image: a portable PDB carries the id of the build that
/// made it, and the image's debug directory names the same id. Symbols of another build (a module built
/// again, its old symbols left beside it) would put wrong files and lines on every stack trace.
/// </summary>
internal static class ModuleSymbols
{
    public static bool BelongTo(byte[] image, byte[] symbols)
    {
        try
        {
            using var pe = new PEReader(ImmutableArray.Create(image));
            var entry = pe.ReadDebugDirectory().FirstOrDefault(e => e.Type == DebugDirectoryEntryType.CodeView);
            if (entry.Type != DebugDirectoryEntryType.CodeView)
            {
                return false;
            }

            var build = pe.ReadCodeViewDebugDirectoryData(entry);
            using var pdb = MetadataReaderProvider.FromPortablePdbImage(ImmutableArray.Create(symbols));
            if (pdb.GetMetadataReader().DebugMetadataHeader is not { } header)
            {
                return false;
            }

            var id = new BlobContentId(header.Id);
            return id.Guid == build.Guid && id.Stamp == entry.Stamp;
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }
}
