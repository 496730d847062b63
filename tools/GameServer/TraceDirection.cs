namespace Tools.GameServer;

/// <summary>Which way a traced frame went.</summary>
internal enum TraceDirection
{
    In,
    Out,
}
