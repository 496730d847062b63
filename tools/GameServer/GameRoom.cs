using System.Text;
using Demo.Net;
using Engine.Core;

namespace Tools.GameServer;

/// <summary>
/// The demo game: answers heartbeats, and serves login, echo, chat and position updates to the
/// clients of both transports. A client's frames are handled on its own reader's thread, so the work
/// of many clients spreads over the cores; only what they share (the players and the broadcasts to
/// them) takes the room's lock, which is held while queueing a broadcast, so every client sees
/// broadcasts in the same order. Queueing never waits for a client to read. A handler that fails
/// drops that client, with the reason in the log.
/// </summary>
internal sealed class GameRoom
{
    private static readonly byte[] HeartbeatFrame = WireFormat.Frame(WireFormat.HeartbeatId, []);

    private readonly Lock gate = new();
    private readonly List<ClientConnection> players = new();
    private readonly ServerOptions options;
    private readonly ThreadCiphers ciphers;
    private readonly FrameTrace? trace;

    public GameRoom(ConnectionServices services)
    {
        options = services.Options;
        ciphers = services.Ciphers;
        trace = services.Trace;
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

    /// <summary>Whether this thread holds the room's lock (queueing a broadcast).</summary>
    public bool IsLockedHere => gate.IsHeldByCurrentThread;

    /// <summary>Handles one frame of <paramref name="client"/>; called by that client's reader, one frame at a time.</summary>
    public void Handle(ClientConnection client, Frame frame)
    {
        if (client.IsLeaving)
        {
            return;
        }

        var received = client.CountFrame();
        try
        {
            Dispatch(client, frame);
        }
        catch (Exception e)
        {
            Logger.Error($"{client} dropped: handling message {frame.MessageId} failed: {e.Message}");
            client.Close();
            return;
        }

        if (received >= options.CloseAfterFrames)
        {
            Logger.Info($"{client} dropped after {received} frames");
            client.CloseAfterSending();
        }
    }

    public void Leave(ClientConnection client)
    {
        lock (gate)
        {
            Logger.Info($"{client} closed");
            if (players.Remove(client))
            {
                SendJson(players, ChatProtocol.PlayerLeft, new ChatProtocol.PlayerInfo(client.Id, client.PlayerName!));
            }
        }
    }

    private void Dispatch(ClientConnection client, Frame frame)
    {
        switch (frame.MessageId)
        {
            case WireFormat.HeartbeatId:
                trace?.Received(client, frame.MessageId, frame.Payload);
                if (options.HeartbeatReplies)
                {
                    client.SendEmpty(HeartbeatFrame, WireFormat.HeartbeatId);
                }

                return;
            case WireFormat.CloseId:
                trace?.Received(client, frame.MessageId, frame.Payload);
                client.Close();
                return;
        }

        var plain = frame.Payload.Length == 0 ? [] : ciphers.Decrypt(frame.Payload);
        trace?.Received(client, frame.MessageId, plain ?? frame.Payload);
        if (plain is null)
        {
            SendError(client, "payload does not decrypt");
            return;
        }

        switch (frame.MessageId)
        {
            case ChatProtocol.Login:
                Login(client, Encoding.UTF8.GetString(plain).Trim());
                break;
            case ChatProtocol.Echo:
                client.Send(ChatProtocol.Echo, plain);
                break;
            case ChatProtocol.Chat when client.PlayerName is { } name:
                Broadcast(ChatProtocol.Chat, new ChatProtocol.ChatLine(client.Id, name, Encoding.UTF8.GetString(plain)), except: null);
                break;
            case ChatProtocol.Move when client.PlayerName is not null:
                MovePlayer(client, plain);
                break;
            case ChatProtocol.Chat or ChatProtocol.Move:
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

        if (name.Length is 0 or > ChatProtocol.MaxNameLength)
        {
            SendError(client, $"name must be 1 to {ChatProtocol.MaxNameLength} characters");
            return;
        }

        lock (gate)
        {
            // A client closed while its login was on the way must not stay in the table.
            if (client.IsClosed)
            {
                return;
            }

            var others = players.Select(p => new ChatProtocol.PlayerInfo(p.Id, p.PlayerName!)).ToArray();
            SendJson(players, ChatProtocol.PlayerJoined, new ChatProtocol.PlayerInfo(client.Id, name));
            client.PlayerName = name;
            players.Add(client);
            SendJson([client], ChatProtocol.Login, new ChatProtocol.LoginReply(client.Id, name, others));
        }

        Logger.Info($"{client} logged in as {name}");
    }

    private void MovePlayer(ClientConnection client, byte[] plain)
    {
        if (ChatProtocol.Read<ChatProtocol.MoveRequest>(plain) is not { } position)
        {
            SendError(client, "position must be {\"x\":number,\"y\":number}");
            return;
        }

        Broadcast(ChatProtocol.Move, new ChatProtocol.PlayerMoved(client.Id, position.X, position.Y), except: client);
    }

    /// <summary>Sends to every logged-in client (but <paramref name="except"/>), in the room's one order.</summary>
    private void Broadcast<T>(int messageId, T payload, ClientConnection? except)
    {
        lock (gate)
        {
            SendJson(except is null ? players : players.Where(p => p != except), messageId, payload);
        }
    }

    private void SendError(ClientConnection client, string reason) => client.Send(ChatProtocol.Refused, Encoding.UTF8.GetBytes(reason));

    private static void SendJson<T>(IEnumerable<ClientConnection> to, int messageId, T payload)
    {
        var bytes = ChatProtocol.Write(payload);
        // A copy: a send can drop a client, which then leaves the room's list.
        foreach (var client in to.ToArray())
        {
            client.Send(messageId, bytes);
        }
    }
}
