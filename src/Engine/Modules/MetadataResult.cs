namespace Engine.Modules;

/// <summary>The outcome of loading supplementary metadata.</summary>
public enum MetadataResult
{
    Ok,

    /// <summary>The bytes are not an assembly image with metadata.</summary>
    InvalidImage,

    /// <summary>The image is of another assembly than the one named.</summary>
    NameMismatch,

    /// <summary>Exact mode: no assembly of that name is loaded to compare with.</summary>
    AssemblyNotLoaded,

    /// <summary>Exact mode: the loaded assembly was built from another image.</summary>
    VersionMismatch,

    /// <summary>Metadata for that assembly was loaded before; the first load stays.</summary>
    AlreadyLoaded,
}
