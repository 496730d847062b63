namespace Player;

/// <summary>How the player's process ends other than by quitting (0), for scripts and smoke tests that start it.</summary>
internal static class PlayerExitCodes
{
    /// <summary>A switch the player does not know, or a malformed value; the reason and the usage go to standard error.</summary>
    public const int BadSwitches = 2;

    /// <summary>The boot stayed stuck on a failure for the --fail-after time; the reason goes to standard error.</summary>
    public const int NotStarted = 3;

    /// <summary>A window was asked for, but there is no display to open it on.</summary>
    public const int NoDisplay = 4;
}
