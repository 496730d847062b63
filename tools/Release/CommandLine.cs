/*
 * Splits the arguments in one pass into positionals, kept in order, and options keyed without
 * their dashes; the lookups then read those two collections and throw ReleaseException for a
 * missing positional or a malformed number.
 */
namespace Tools.Release;

/// <summary>Positional arguments and "--name value" / "--flag" options.</summary>
internal sealed class CommandLine
{
    private readonly List<string> positional = new();
    private readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);

    public CommandLine(IEnumerable<string> args, params string[] flags)
    {
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var arg = e.Current;
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(arg);
                continue;
            }

            var name = arg[2..];
            if (flags.Contains(name))
            {
                options[name] = null;
            }
            else
            {
                // The next argument becomes the value even if it starts with dashes, and a
                // repeated option keeps its last value.
                options[name] = e.MoveNext() ? e.Current : throw new ReleaseException($"--{name} needs a value");
            }
        }
    }

    public string Positional(int index, string what) =>
        index < positional.Count ? positional[index] : throw new ReleaseException($"missing {what}");

    public bool Has(string name) => options.ContainsKey(name);

    public string? Option(string name) => options.GetValueOrDefault(name);

    /// <summary>
    /// The fallback covers only an absent option; one present without a number, a flag's null
    /// included, throws.
    /// </summary>
    public int IntOption(string name, int fallback) =>
        options.TryGetValue(name, out var text) ? int.TryParse(text, out var value) ? value : throw new ReleaseException($"--{name} takes a whole number, not '{text}'") : fallback;
}
