/// <summary>Reads an 8-byte DES key or IV from an environment variable holding 16 hex digits.</summary>
internal static class DesSetting
{
    private const int DesBlockLength = 8;

    /// <summary>
    /// The bytes named by <paramref name="variable"/>, or <paramref name="fallback"/> when it is unset or
    /// empty. A value that is set but malformed fails loudly rather than quietly using the fallback.
    /// </summary>
    public static byte[] Read(string variable, byte[] fallback)
    {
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
            throw new InvalidOperationException($"{variable} must hold {DesBlockLength * 2} hex digits");
        }

        return bytes;
    }
}
