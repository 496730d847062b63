namespace Engine.Packages;

/// <summary>A package file (or an asset inside one) that does not follow the package format.</summary>
public sealed class PackageFormatException : Exception
{
    public PackageFormatException(string message)
        : base(message)
    {
    }

    public PackageFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
