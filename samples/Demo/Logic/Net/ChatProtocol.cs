using System.Text.Json;

namespace Demo.Net;

/// <summary>
/// Message ids and payloads of the sample's game, as the development game server serves them; the
/// server compiles this file, so the two cannot drift apart.
/// </summary>
public static class ChatProtocol
{
    /// <summary>Server to client: a request was refused; UTF-8 text saying why.</summary>
    public const int Refused = 1000;

    /// <summary>Client: the player's name. Server: <see cref="LoginReply"/>.</summary>
    public const int Login = 1001;

    /// <summary>Both ways: the server sends the same bytes back.</summary>
    public const int Echo = 1002;

    /// <summary>Client: a line of text. Server: <see cref="ChatLine"/>, to everyone logged in.</summary>
    public const int Chat = 1003;

    /// <summary>Client: <see cref="MoveRequest"/>. Server: <see cref="PlayerMoved"/>, another player's move.</summary>
    public const int Move = 1004;

    public const int PlayerJoined = 1005;

    public const int PlayerLeft = 1006;

    public const int MaxNameLength = 32;

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static T? Read<T>(byte[]? payload)
        where T : class
    {
        if (payload is null)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(payload, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static byte[] Write<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Json);

    public sealed record PlayerInfo(int Player, string Name);

    public sealed record LoginReply(int Player, string Name, PlayerInfo[] Players);

    public sealed record ChatLine(int Player, string Name, string Text);

    public sealed record MoveRequest(double X, double Y);

    public sealed record PlayerMoved(int Player, double X, double Y);
}
