using System.Globalization;

namespace Demo;

/// <summary>The game server's host (a name or an address) and port, from the launcher's "host:port" setting.</summary>
public readonly record struct GameServerAddress(string Host, int Port)
{
    /// <exception cref="FormatException">The text is not "host:port".</exception>
    public static GameServerAddress Parse(string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            throw new FormatException($"'{text}' is not a game server address (host:port)");
        }

        return new GameServerAddress(text[..colon], port);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Host}:{Port}");
}
