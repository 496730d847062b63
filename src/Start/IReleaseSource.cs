using Tools.Release;

namespace GameStart;

/// <summary>
/// Where a start's releases come from: the one the Player ships with, the one the update server serves, and
/// the content folder later releases are built from while the start watches the logic project.
/// </summary>
public interface IReleaseSource
{
    /// <summary>The folder the update server serves: releases sit below it at download/&lt;release folder&gt;/&lt;app version&gt;/.</summary>
    string ServeRoot { get; }

    /// <summary>The version the update server serves once <see cref="Build"/> has run.</summary>
    int ServedVersion { get; }

    /// <summary>The content folder the served release was built from, and that the next ones are built from.</summary>
    string ServedContent { get; }

    /// <summary>What <see cref="Build"/> makes, for the start's first line ("the sample's releases 1 and 2").</summary>
    string Describe();

    /// <summary>Builds the shipped and the served release, signed by <paramref name="signer"/>; <paramref name="modulePath"/> is a freshly built module, or null.</summary>
    void Build(string appVersion, ModuleSigner signer, string? modulePath);

    /// <summary>Copies the shipped release into the streaming-assets folder the Player is pointed at.</summary>
    void Ship(string streamingAssets, string appVersion);

    /// <summary>The release folder of the served version, below <see cref="ServeRoot"/>.</summary>
    string ServedRelease(string appVersion);

    /// <summary>A scratch folder of the run's own, for releases still being built.</summary>
    string ScratchFolder(string name);

    /// <summary>Puts a freshly built module into <see cref="ServedContent"/>, when its build does not place it there itself.</summary>
    void PlaceModule(string modulePath);

    /// <summary>Told of every release served after the first (while watching), so a source that keeps releases keeps it too.</summary>
    void Keep(int version, string releaseFolder);
}
