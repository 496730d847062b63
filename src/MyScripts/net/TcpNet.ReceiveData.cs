public sealed partial class TcpNet
{
    /// <summary>One received message of a TCP channel; the pool is shared by every TCP channel.</summary>
    public sealed class ReceiveData : PooledMessage<ReceiveData>
    {
    }
}
