namespace ILRuntimeAdapter;

/// <summary>
/// One complete set of packages: a version number and the packages by name, in the order every loading
/// pass walks them. A new manifest has version 0 and no table; one read from text always has a table.
/// </summary>
[Serializable]
public class UpdateManifest
{
    public int Version { get; set; }

    public OrderedDictionary<string, UpdateItem>? Items { get; set; }
}
