namespace Tools.GameServer;

/// <summary>What every client connection of one server shares: its settings, payload cipher, outgoing faults and trace.</summary>
internal sealed record ConnectionServices(ServerOptions Options, ThreadCiphers Ciphers, OutgoingFaults Faults, FrameTrace? Trace);
