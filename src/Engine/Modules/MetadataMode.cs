namespace Engine.Modules;

/// <summary>How supplementary metadata must relate to the ahead-of-time compiled assembly it is for.</summary>
public enum MetadataMode
{
    /// <summary>The metadata is the very image the assembly was compiled from (same module version id).</summary>
    Exact,

    /// <summary>The metadata is of an assembly of that name and may describe more than the compiled assembly holds.</summary>
    Superset,
}
