namespace Tools.GameServer;

/// <summary>The JSON payloads of the demo protocol; property names are written in camel case.</summary>
internal static class DemoPayloads
{
    public sealed record PlayerInfo(int Player, string Name);

    public sealed record LoginReply(int Player, string Name, PlayerInfo[] Players);

    public sealed record ChatLine(int Player, string Name, string Text);

    public sealed record PositionRequest(double X, double Y);

    public sealed record PositionUpdate(int Player, double X, double Y);
}
