namespace Tools.Release;

/// <summary>A release that cannot be made as asked (bad names, missing folders, cyclic dependencies); the message says why.</summary>
public sealed class ReleaseException(string message) : Exception(message);
