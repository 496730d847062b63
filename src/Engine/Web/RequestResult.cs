namespace Engine.Web;

/// <summary>How a web or package request ended.</summary>
public enum RequestResult
{
    InProgress,
    Success,

    /// <summary>No usable answer came: no connection, a timeout, a cut transfer, a missing file.</summary>
    ConnectionError,

    /// <summary>The server answered with an HTTP error status.</summary>
    ProtocolError,

    /// <summary>The bytes arrived but are not what was asked for (a package that is malformed or does not match its hash).</summary>
    DataProcessingError,

    /// <summary>The bytes arrived but the disk could not take them (full, read-only, a folder that cannot be made).</summary>
    StorageError,
}
