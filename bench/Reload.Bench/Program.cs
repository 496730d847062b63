/*
 * Runs the reload benchmark for the given positive number of rounds, else 5.
 */
using Reload.Bench;

var rounds = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 5;
return await ReloadRounds.RunAsync(rounds, Console.Out);
