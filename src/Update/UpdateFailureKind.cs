namespace ILRuntimeAdapter;

/// <summary>What a failure the update driver reports is about; the failure dialog's headline follows from it, the reason says the rest.</summary>
internal enum UpdateFailureKind
{
    /// <summary>The update server could not be reached, or answered with an error.</summary>
    Network,

    /// <summary>What arrived was refused: a manifest that does not verify, bytes that are not the ones the release vouches for.</summary>
    Refused,

    /// <summary>The release shipped with the application lacks a file, or cannot be read.</summary>
    IncompleteShippedRelease,

    /// <summary>The disk cannot take or give what the update needs.</summary>
    Disk,
}
