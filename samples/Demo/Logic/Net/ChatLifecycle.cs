using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Demo.Net;

/// <summary>
/// The chat as the game keeps it: one session at a time with the game server of the launcher's
/// setting, over a link whose driver lives on an object of its own; started again from scratch for a
/// new transport or name. It greets the first time it is online, tells the player when the link is
/// lost and when it is back, and reports where the hero stands while it moves. Main thread only.
/// </summary>
public sealed class ChatLifecycle : IDisposable
{
    private const float MoveReportGapMills = 250;

    private readonly Transform hero;
    private readonly TaskHelper.GameTaskCell reporter;
    private SceneObject? linkHost;
    private bool greeted;
    private bool online;
    private Vector3 reportedPosition;

    /// <param name="hero">whose position the server is told</param>
    public ChatLifecycle(Transform hero)
    {
        this.hero = hero;
        reporter = TaskHelper.NewRoundTask(MoveReportGapMills, _ => ReportPosition());
    }

    /// <summary>A new session has begun; it is not connected yet.</summary>
    public event Action<ChatSession>? Started;

    /// <summary>The current session's status changed.</summary>
    public event Action? StatusChanged;

    /// <summary>The current session; null before the first start and after the end.</summary>
    public ChatSession? Session { get; private set; }

    public void Start(Transport transport, string heroName)
    {
        var server = GameServerAddress.Parse(Const.ipUrl);
        greeted = false;
        online = false;
        linkHost = new SceneObject("ChatLink");
        var host = linkHost.Transform;
        var current = new ChatSession(
            connected => transport == Transport.Kcp
                ? KcpGameLink.Open(server.Host, server.Port, host, connected)
                : TcpGameLink.Open(server.Host, server.Port, host, connected),
            heroName);
        Session = current;
        current.StatusChanged += status => OnStatus(current, status);
        current.LineReceived += line => Logger.Info($"Demo: chat line {line.Name}: {line.Text}");
        Started?.Invoke(current);
        current.Start();
    }

    /// <summary>Ends the session and begins a new one, greeting again once it is online.</summary>
    public void Restart(Transport transport, string heroName)
    {
        Stop();
        Start(transport, heroName);
    }

    public void Dispose()
    {
        reporter.Cancel();
        Stop();
    }

    private void Stop()
    {
        Session?.Dispose();
        Session = null;
        if (linkHost is not null)
        {
            EngineObject.Destroy(linkHost);
            linkHost = null;
        }
    }

    private void OnStatus(ChatSession current, ChatStatus status)
    {
        // A session that was replaced may still report while it winds down.
        if (current != Session)
        {
            return;
        }

        Logger.Info($"Demo: chat {current.Transport} {current.Url} {status}");
        StatusChanged?.Invoke();
        var wasOnline = online;
        online = status == ChatStatus.Online;
        if (online && !greeted)
        {
            greeted = true;
            current.Say(string.Create(CultureInfo.InvariantCulture, $"大家好！ (via {current.Transport.ToString()!.ToUpperInvariant()})"));
        }
        else if (online)
        {
            Toast.Show("已重新连接 · reconnected");
        }
        else if (wasOnline && status == ChatStatus.Offline)
        {
            Toast.Show("连接断开 · connection lost");
        }
    }

    private void ReportPosition()
    {
        var position = hero.Position;
        if (Session is not null && Vector3.DistanceSquared(position, reportedPosition) > 0.0001f)
        {
            reportedPosition = position;
            Session.Move(position.X, position.Y);
        }
    }
}
