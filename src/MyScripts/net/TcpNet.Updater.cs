public sealed partial class TcpNet
{
    /// <summary>
    /// A TCP channel's driver: every frame it reports the connection coming up or being lost and
    /// dispatches the received messages, all on the main thread.
    /// </summary>
    public sealed class Updater : ChannelUpdater
    {
        internal TcpNet? tcp;

        /// <summary>Binds the channel; the host object moves to the scene root and survives scene changes.</summary>
        public void SetTcp(TcpNet tcp)
        {
            this.tcp = tcp;
            BindHost();
        }

        internal void Unbind() => tcp = null;

        protected override void Update()
        {
            if (HasConnectError)
            {
                OnConnectedFailed();
                return;
            }

            var channel = tcp;
            if (channel is null)
            {
                return;
            }

            Step(channel.IsSocketConnected);
        }

        private protected override void DispatchReceived() => tcp?.StartToReadMsg();

        /// <summary>The channel is closed and unbound, then the loss reported.</summary>
        private protected override void LoseConnection()
        {
            tcp?.closeSocket();
            tcp = null;
            OnConnectedFailed();
        }

        protected override void OnApplicationFocus(bool hasFocus)
        {
            onBackEnd = !hasFocus;
            if (hasFocus && tcp is not null)
            {
                tcp.SendDataToServer(HeartbeatFrame);
                CountHeartbeat();
            }
        }

        protected override void OnApplicationQuit() => tcp?.CloseAll();
    }
}
