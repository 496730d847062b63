namespace Tools.Release;

/// <summary>Positional arguments and the switches one command takes: "--name value" and "--flag"; "--help", "-h" or a first "help" ask for the usage.</summary>
internal sealed class CommandLine
{
    private readonly List<string> positional = new();
    private readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);

    /// <exception cref="UsageException">A switch <paramref name="verb"/> does not take.</exception>
    public CommandLine(Verb verb, IEnumerable<string> args)
    {
        using var e = args.GetEnumerator();
        var first = true;
        while (e.MoveNext())
        {
            var arg = e.Current;
            if (IsHelp(arg) && (first || arg != "help"))
            {
                AsksForHelp = true;
                return;
            }

            first = false;
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(arg);
                continue;
            }

            var name = arg[2..];
            if (verb.TakesFlag(name))
            {
                options[name] = null;
            }
            else if (verb.TakesValue(name))
            {
                options[name] = e.MoveNext() ? e.Current : throw new ReleaseException($"--{name} needs a value");
            }
            else
            {
                throw new UsageException($"{verb.Name} does not take {arg}");
            }
        }
    }

    /// <summary>Whether the arguments ask for the usage instead of running the command.</summary>
    public bool AsksForHelp { get; }

    /// <summary>Whether an argument asks for the usage: "--help", "-h" or "help".</summary>
    public static bool IsHelp(string arg) => arg is "--help" or "-h" or "help";

    public string Positional(int index, string what) =>
        index < positional.Count ? positional[index] : throw new ReleaseException($"missing {what}");

    public bool Has(string name) => options.ContainsKey(name);

    public string? Option(string name) => options.GetValueOrDefault(name);

    public int IntOption(string name, int fallback) =>
        options.TryGetValue(name, out var text) ? int.TryParse(text, out var value) ? value : throw new ReleaseException($"--{name} takes a whole number, not '{text}'") : fallback;
}
