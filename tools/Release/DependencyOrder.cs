/*
 * Repeatedly takes a package with no unmet dependency, appends it to the result and lowers the
 * count of each package that uses it. Names must be unique, since the dictionaries are keyed by
 * them.
 */
namespace Tools.Release;

/// <summary>Orders packages so each comes after the packages it depends on (ties by name), refusing cycles.</summary>
public static class DependencyOrder
{
    public static List<ContentPackage> Sort(IReadOnlyList<ContentPackage> packages)
    {
        var byName = packages.ToDictionary(p => p.Name, StringComparer.Ordinal);
        var waiting = packages.ToDictionary(p => p.Name, p => p.Dependencies.Count, StringComparer.Ordinal);
        var users = packages.ToDictionary(p => p.Name, _ => new List<string>(), StringComparer.Ordinal);
        foreach (var package in packages)
        {
            foreach (var dependency in package.Dependencies)
            {
                // Each dependency must itself be in the list, or this lookup throws
                // KeyNotFoundException.
                users[dependency].Add(package.Name);
            }
        }

        var ready = new SortedSet<string>(waiting.Where(w => w.Value == 0).Select(w => w.Key), StringComparer.Ordinal);
        var ordered = new List<ContentPackage>();
        while (ready.Count > 0)
        {
            // If a needs b, while b and c need nothing, the order is b, a, c: taking b frees a,
            // which sorts before c.
            var next = ready.Min!;
            ready.Remove(next);
            ordered.Add(byName[next]);
            foreach (var user in users[next])
            {
                if (--waiting[user] == 0)
                {
                    ready.Add(user);
                }
            }
        }

        if (ordered.Count != packages.Count)
        {
            // Left over are the members of a cycle and the packages waiting on them.
            var stuck = waiting.Where(w => w.Value > 0).Select(w => w.Key).Order(StringComparer.Ordinal);
            throw new ReleaseException($"these packages depend on each other in a cycle: {string.Join(", ", stuck)}");
        }

        return ordered;
    }
}
