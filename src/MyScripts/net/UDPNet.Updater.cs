public sealed partial class UDPNet
{
    /// <summary>
    /// A UDP channel's driver: every frame it runs the link's timers, reports the connection coming
    /// up or being lost and dispatches the received messages, all on the main thread.
    /// </summary>
    public sealed class Updater : ChannelUpdater
    {
        internal UDPNet? udp;

        /// <summary>Binds the channel; the host object moves to the scene root and survives scene changes.</summary>
        public void SetUdp(UDPNet udp)
        {
            this.udp = udp;
            BindHost();
        }

        protected override void Update()
        {
            var channel = udp;
            channel?.ConnectAfterLookup();
            if (channel is null || !channel.HasLink)
            {
                return;
            }

            channel.UpdateLink();
            if (HasConnectError)
            {
                OnConnectedFailed();
                return;
            }

            Step(channel.IsLinkConnected);
        }

        private protected override void DispatchReceived() => udp?.StartToReadMsg();

        /// <summary>The link is closed (the driver stays bound), then the loss reported.</summary>
        private protected override void LoseConnection()
        {
            udp?.CloseLink();
            OnConnectedFailed();
        }

        /// <summary>Regaining focus checks the link at once: a closed one is reported, an open one gets a heartbeat.</summary>
        protected override void OnApplicationFocus(bool hasFocus)
        {
            var channel = udp;
            if (!hasFocus || channel is null || !channel.HasLink)
            {
                return;
            }

            if (!channel.IsLinkConnected)
            {
                LoseConnection();
                return;
            }

            channel.SendDataToServer(TcpNet.HeartbeatFrame);
            CountHeartbeat();
        }

        protected override void OnApplicationQuit() => udp?.CloseAll();
    }
}
