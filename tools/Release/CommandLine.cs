namespace Tools.Release;

/// <summary>Positional arguments and the switches one command takes: "--name value" and "--flag"; "--help", "-h" or a first "help" ask for the usage.</summary>
internal sealed class CommandLine
{
    private readonly List<string> positional = new();
    private readonly Dictionary<string, List<string?>> options = new(StringComparer.Ordinal);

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
                Add(name, null);
            }
            else if (verb.TakesValue(name))
            {
                Add(name, e.MoveNext() ? e.Current : throw new ReleaseException($"--{name} needs a value"));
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

    /// <summary>The value of a switch; the last one when it was given more than once.</summary>
    public string? Option(string name) => options.GetValueOrDefault(name)?[^1];

    /// <summary>Every value of a switch that may be given more than once, in order.</summary>
    public IReadOnlyList<string> Options(string name) => options.TryGetValue(name, out var values) ? [.. values.OfType<string>()] : [];

    public int IntOption(string name, int fallback) =>
        Option(name) is { } text ? int.TryParse(text, out var value) ? value : throw new ReleaseException($"--{name} takes a whole number, not '{text}'") : fallback;

    private void Add(string name, string? value)
    {
        if (!options.TryGetValue(name, out var values))
        {
            options[name] = values = [];
        }

        values.Add(value);
    }
}
