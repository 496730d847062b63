public sealed partial class UDPNet
{
    /// <summary>One received message of a UDP channel; its pool is apart from that of <see cref="TcpNet"/>.</summary>
    public sealed class ReceiveData : PooledMessage<ReceiveData>
    {
    }
}
