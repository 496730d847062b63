/// <summary>Reads an 8-byte DES key or IV from an environment variable holding 16 hex digits.</summary>
internal static class DesSetting
{
    private const int DesBlockLength = 8;

    /// <summary>
    /// The bytes named by <paramref name="variable"/>, or <paramref name="fallback"/> when it is unset or
    /// empty. A value that is set but malformed gives none, and <paramref name="problem"/> says why,
    /// naming the variable: the caller refuses to work with it rather than quietly using the fallback.
    /// </summary>
    public static byte[]? Read(string variable, byte[] fallback, out string? problem)
    {
        problem = null;
        var text = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromHexString(text.Trim());
        }
        catch (FormatException)
        {
            bytes = [];
        }

        if (bytes.Length != DesBlockLength)
        {
            problem = $"{variable} must hold {DesBlockLength * 2} hex digits";
            return null;
        }

        return bytes;
    }
}
