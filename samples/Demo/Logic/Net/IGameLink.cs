namespace Demo.Net;

/// <summary>
/// One open channel to the game server, whichever transport carries it. Everything here runs on the
/// main thread, and so do the callbacks.
/// </summary>
public interface IGameLink
{
    Transport Transport { get; }

    /// <summary>"address:port" of the server.</summary>
    string Url { get; }

    /// <summary>Sets the handler of a message id; the payload is already deciphered (null when it did not decipher).</summary>
    void Register(int messageId, Action<byte[]?> handler);

    /// <summary>Sends one whole frame.</summary>
    void Send(byte[] frame);

    /// <summary>Arms the callback for a lost connection; it fires once, and a reconnect arms it again.</summary>
    void OnDisconnected(Action lost);

    /// <summary>Connects again, keeping the handlers; <paramref name="connected"/> fires at the first frame the link is up.</summary>
    void Reconnect(Action connected);

    /// <summary>Closes the link; nothing fires until <see cref="Reconnect"/>.</summary>
    void Close();
}
