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

            var up = channel.IsLinkConnected;
            if (init && !up)
            {
                OnConnectedFailed();
                return;
            }

            if (!up)
            {
                return;
            }

            if (TakeCloseRequest())
            {
                ReportUp();
                channel.StartToReadMsg();
                Lose(channel);
                return;
            }

            if (HeartbeatsUnanswered)
            {
                Lose(channel);
                return;
            }

            ReportUp();
            channel.StartToReadMsg();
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
                Lose(channel);
                return;
            }

            channel.SendDataToServer(TcpNet.HeartbeatFrame);
            CountHeartbeat();
        }

        protected override void OnApplicationQuit() => udp?.CloseAll();

        /// <summary>
        /// Closes the link before the loss is reported, so that a reconnect made inside the
        /// disconnected callback finds it closed, connects anew and is not closed behind its back.
        /// </summary>
        private void Lose(UDPNet channel)
        {
            channel.CloseLink();
            OnConnectedFailed();
        }
    }
}
