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

            var up = channel.IsSocketConnected;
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

        /// <summary>
        /// Closes and unbinds before the loss is reported, so that a reconnect made inside the
        /// disconnected callback binds and connects anew and is not closed behind its back.
        /// </summary>
        private void Lose(TcpNet channel)
        {
            channel.closeSocket();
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
