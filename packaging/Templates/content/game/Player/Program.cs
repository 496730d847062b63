// Passes the arguments to PlayerMain and returns its result as exit code.
return Player.PlayerMain.Run(args);
