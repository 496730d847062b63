namespace Tools.Release;

/// <summary>A command line the tool cannot read (an unknown command, a switch the command does not take); exit code 2.</summary>
internal sealed class UsageException(string message) : Exception(message);
