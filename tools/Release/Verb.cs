namespace Tools.Release;

/// <summary>
/// One command of the release tool: its name, what follows it in the usage, and the switches it takes —
/// flags stand alone, valued switches take the next argument. Any other switch is refused, so a mistyped
/// one stops the command instead of being ignored. <see cref="Run"/> carries the command out.
/// </summary>
internal sealed record Verb(string Name, string Synopsis, string[] Flags, string[] Valued, Func<CommandLine, Task> Run)
{
    public bool TakesFlag(string name) => Flags.Contains(name, StringComparer.Ordinal);

    public bool TakesValue(string name) => Valued.Contains(name, StringComparer.Ordinal);
}
