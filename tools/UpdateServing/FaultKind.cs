namespace Tools.UpdateServing;

/// <summary>How the update server misbehaves when told to.</summary>
public enum FaultKind
{
    None,

    /// <summary>Sends the full length header, half the body, then drops the connection.</summary>
    DropHalfway,

    /// <summary>Answers 404 Not Found.</summary>
    NotFound,

    /// <summary>Answers 500 Internal Server Error.</summary>
    ServerError,

    /// <summary>Never answers (until the client gives up or the server stops).</summary>
    Stall,

    /// <summary>Sends the full length header and half the body, then nothing more, keeping the connection open.</summary>
    StallHalfway,

    /// <summary>Answers a range request with the whole file, as a server without range support does.</summary>
    IgnoreRange,
}
