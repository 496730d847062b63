namespace Tools.Tests.GameServer;

/// <summary>A frame as a client receives it: the id and the payload as it came off the wire.</summary>
internal sealed record ReceivedFrame(int MessageId, byte[] Payload);
