namespace Engine.Packages;

/// <summary>
/// The bytes of one (name, hash) received so far, kept beside the cache entry they become, with the
/// server's validator of the file they came from: a later attempt asks only for the rest, and only while
/// the server still holds the same file.
/// </summary>
internal sealed class PartialDownload
{
    public const string Suffix = ".partial";
    private const string ValidatorSuffix = ".validator";

    public PartialDownload(string folder, Hash128 hash)
    {
        Path = System.IO.Path.Combine(folder, $".{hash}{Suffix}");
        ValidatorPath = Path + ValidatorSuffix;
    }

    public string Path { get; }

    private string ValidatorPath { get; }

    /// <summary>What the server called the file these bytes came from (an entity tag or a date); null when unknown.</summary>
    public string? Validator => File.Exists(ValidatorPath) ? File.ReadAllText(ValidatorPath) : null;

    /// <summary>Bytes that can be resumed from: none without a validator, since the rest could belong to another file.</summary>
    public long ResumableLength => Validator is null || !File.Exists(Path) ? 0 : new FileInfo(Path).Length;

    /// <summary>Records where the bytes about to be received come from; without a validator they cannot be resumed later.</summary>
    public void Begin(string? validator, string name)
    {
        try
        {
            if (validator is null)
            {
                File.Delete(ValidatorPath);
            }
            else
            {
                File.WriteAllText(ValidatorPath, validator);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw PackageCache.CannotStore(name, ValidatorPath, e.Message);
        }
    }

    /// <summary>Removes what was received; a disk that refuses even that leaves it for the next attempt to replace.</summary>
    public void Delete()
    {
        try
        {
            File.Delete(Path);
            File.Delete(ValidatorPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Moves the finished bytes into place as the cache entry.</summary>
    public void Complete(string entryPath)
    {
        File.Move(Path, entryPath, overwrite: true);
        File.Delete(ValidatorPath);
    }
}
