namespace EndToEnd.Tests.Demo;

/// <summary>The sample's content folders of releases 1 and 2, written once for a test class by the built content builder.</summary>
public sealed class SampleContentFixture : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("sample-content-").FullName;

    public SampleContentFixture()
    {
        SampleBuild.WriteContent(Shipped, 1);
        SampleBuild.WriteContent(Served, 2);
    }

    public string Shipped => Path.Combine(root, "content-1");

    public string Served => Path.Combine(root, "content-2");

    public void Dispose() => Directory.Delete(root, recursive: true);
}
