namespace Engine.Packages;

/// <summary>
/// A content file found below a folder: its "/"-separated path below the folder, which names the asset,
/// and the path it was found under, which is the one read.
/// </summary>
public sealed record ContentFile(string Relative, string Path);
