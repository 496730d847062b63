namespace Player;

/// <summary>
/// The Player's start, for a game's own Player executable (a project referencing the GameClient.Player
/// package): its Main returns <c>PlayerMain.Run(args)</c>, and the package's build gives that executable the
/// game's release key and the built-in resources.
/// </summary>
public static class PlayerMain
{
    /// <summary>Runs the Player with its command-line switches to its end; returns the exit code.</summary>
    public static int Run(string[] args) => Program.Main(args);
}
