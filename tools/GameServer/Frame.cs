namespace Tools.GameServer;

/// <summary>One channel frame as the server sees it: the message id and the payload bytes.</summary>
internal readonly record struct Frame(int MessageId, byte[] Payload);
