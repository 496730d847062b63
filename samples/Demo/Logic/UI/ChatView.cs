using System.Globalization;
using Demo.Net;
using Engine.Core;
using Engine.UI;

namespace Demo.UI;

/// <summary>
/// The chat panel: a status line (transport, server, state), the last lines of the chat, a field for
/// a line of one's own (Enter sends it, and a line that went out leaves the field empty), and
/// quick-chat buttons, one per phrase.
/// </summary>
public sealed class ChatView : Behaviour
{
    private const int MaxLines = 7;

    public Text? statusText;
    public Text? linesText;
    public InputField? lineField;
    public Button[] quickButtons = [];
    public string[] phrases = [];

    private readonly Queue<string> lines = new();
    private ChatSession? session;

    /// <summary>A line, typed or a quick-chat button's phrase, was sent (true) or could not be (false).</summary>
    public event Action<string, bool>? LineSent;

    /// <summary>Follows a new session; the lines shown so far stay.</summary>
    public void Bind(ChatSession chat)
    {
        session = chat;
        chat.StatusChanged += _ => ShowStatus();
        chat.LineReceived += line => AddLine(string.Create(CultureInfo.InvariantCulture, $"<color=#F2C230>{line.Name}</color>: {line.Text}"));
        chat.PlayerSeen += (player, joined) => AddLine($"<color=#90A4AE>{player.Name} {(joined ? "上线了 · joined" : "下线了 · left")}</color>");
        chat.Refused += reason => AddLine($"<color=#EF5350>{reason}</color>");
        ShowStatus();
    }

    public void AddLine(string line)
    {
        lines.Enqueue(line);
        while (lines.Count > MaxLines)
        {
            lines.Dequeue();
        }

        linesText!.Content = string.Join('\n', lines);
    }

    /// <summary>The status line as the session stands.</summary>
    public static string StatusLine(ChatSession chat)
    {
        var link = $"{chat.Transport?.ToString().ToUpperInvariant()} {chat.Url}";
        return chat.Status switch
        {
            ChatStatus.Online => string.Create(CultureInfo.InvariantCulture, $"{link} · 在线 online · #{chat.Player}"),
            ChatStatus.Offline => string.Create(CultureInfo.InvariantCulture, $"{link} · 离线 offline · retry in {chat.RetryPauseMills / 1000:0.#} s"),
            _ => $"{link} · 连接中 connecting…",
        };
    }

    protected override void Start()
    {
        for (var i = 0; i < quickButtons.Length && i < phrases.Length; i++)
        {
            var phrase = phrases[i];
            quickButtons[i].OnClick.AddListener(() => Say(phrase));
        }

        lineField?.OnSubmit.AddListener(SayTyped);
    }

    private bool Say(string line)
    {
        var sent = session?.Say(line) == true;
        LineSent?.Invoke(line, sent);
        return sent;
    }

    /// <summary>A blank line is not sent, and not complained about either.</summary>
    private void SayTyped(string line)
    {
        if (!string.IsNullOrWhiteSpace(line) && Say(line))
        {
            lineField!.Text = string.Empty;
        }
    }

    private void ShowStatus()
    {
        if (session is not null)
        {
            statusText!.Content = StatusLine(session);
        }
    }
}
