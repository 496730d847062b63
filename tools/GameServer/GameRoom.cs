using System.Text;
using System.Text.Json;
using Engine.Core;
using static Tools.GameServer.DemoPayloads;

namespace Tools.GameServer;

/// <summary>
/// The demo game: answers heartbeats, and serves login, echo, chat and position updates to the
/// clients of both transports. All player state is guarded by one lock, which is held while sending,
/// so every client sees broadcasts in the same order.
/// </summary>
internal sealed class GameRoom
{
    public const int MaxNameLength = 32;

    private static readonly byte[] HeartbeatFrame = FrameCodec.Encode(MessageIds.Heartbeat, []);
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly object gate = new();
    private readonly List<ClientConnection> players = new();
    private readonly ServerOptions options;
    private readonly PayloadCipher cipher;

    public GameRoom(ServerOptions options, PayloadCipher cipher)
    {
        this.options = options;
        this.cipher = cipher;
    }

    public int PlayerCount
    {
        get
        {
            lock (gate)
            {
                return players.Count;
            }
        }
    }

    public void Handle(ClientConnection client, Frame frame)
    {
        lock (gate)
        {
            if (client.IsClosed)
            {
                return;
            }

            client.FramesReceived++;
            Dispatch(client, frame);
            if (client.FramesReceived >= options.CloseAfterFrames)
            {
                Logger.Info($"{client} dropped after {client.FramesReceived} frames");
                client.Close();
            }
        }
    }

    public void Leave(ClientConnection client)
    {
        lock (gate)
        {
            Logger.Info($"{client} closed");
            if (players.Remove(client))
            {
                SendJson(players, MessageIds.PlayerLeft, new PlayerInfo(client.Id, client.PlayerName!));
            }
        }
    }

    private void Dispatch(ClientConnection client, Frame frame)
    {
        switch (frame.MessageId)
        {
            case MessageIds.Heartbeat:
                if (options.HeartbeatReplies)
                {
                    client.SendFrame(HeartbeatFrame);
                }

                return;
            case MessageIds.Close:
                client.Close();
                return;
        }

        var plain = frame.Payload.Length == 0 ? [] : cipher.Decrypt(frame.Payload);
        if (plain is null)
        {
            SendError(client, "payload does not decrypt");
            return;
        }

        switch (frame.MessageId)
        {
            case MessageIds.Login:
                Login(client, Encoding.UTF8.GetString(plain).Trim());
                break;
            case MessageIds.Echo:
                client.Send(MessageIds.Echo, plain);
                break;
            case MessageIds.Chat when client.PlayerName is { } name:
                SendJson(players, MessageIds.Chat, new ChatLine(client.Id, name, Encoding.UTF8.GetString(plain)));
                break;
            case MessageIds.Position when client.PlayerName is not null:
                MovePlayer(client, plain);
                break;
            case MessageIds.Chat or MessageIds.Position:
                SendError(client, "log in first");
                break;
            default:
                SendError(client, $"unknown message id {frame.MessageId}");
                break;
        }
    }

    private void Login(ClientConnection client, string name)
    {
        if (client.PlayerName is not null)
        {
            SendError(client, "already logged in");
            return;
        }

        if (name.Length is 0 or > MaxNameLength)
        {
            SendError(client, $"name must be 1 to {MaxNameLength} characters");
            return;
        }

        var others = players.Select(p => new PlayerInfo(p.Id, p.PlayerName!)).ToArray();
        SendJson(players, MessageIds.PlayerJoined, new PlayerInfo(client.Id, name));
        client.PlayerName = name;
        players.Add(client);
        SendJson([client], MessageIds.Login, new LoginReply(client.Id, name, others));
        Logger.Info($"{client} logged in as {name}");
    }

    private void MovePlayer(ClientConnection client, byte[] plain)
    {
        PositionRequest? position;
        try
        {
            position = JsonSerializer.Deserialize<PositionRequest>(plain, Json);
        }
        catch (JsonException)
        {
            position = null;
        }

        if (position is null)
        {
            SendError(client, "position must be {\"x\":number,\"y\":number}");
            return;
        }

        SendJson(players.Where(p => p != client).ToArray(), MessageIds.Position, new PositionUpdate(client.Id, position.X, position.Y));
    }

    private void SendError(ClientConnection client, string reason) => client.Send(MessageIds.Error, Encoding.UTF8.GetBytes(reason));

    private static void SendJson<T>(IReadOnlyList<ClientConnection> to, int messageId, T payload)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(payload, Json);
        foreach (var client in to.ToArray())
        {
            client.Send(messageId, bytes);
        }
    }
}
