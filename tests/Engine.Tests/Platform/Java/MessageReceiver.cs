/*
 * Gives message tests a component whose public methods SendMessage can find by name. Each of them
 * passes through Note, which adds one entry to both lists, so equal indexes in Received and Where
 * describe the same delivery.
 */
using Engine.Core;

namespace Engine.Tests.Platform.Java;

/// <summary>Records the messages its object receives, with the frame, whether a frame was running and the thread.</summary>
public sealed class MessageReceiver : Behaviour
{
    public List<(string Method, string Text, int Frame)> Received { get; } = new();

    public List<(bool InFrame, int Thread)> Where { get; } = new();

    public void Answer(string text) => Note(nameof(Answer), text);

    /// <summary>
    /// Takes no parameter, so text sent with the message is not recorded.
    /// </summary>
    public void Ping() => Note(nameof(Ping), string.Empty);

    public void LoginSuccess(string text) => Note(nameof(LoginSuccess), text);

    public void LoginFailed(string text) => Note(nameof(LoginFailed), text);

    public void NVGameSuccess(string text) => Note(nameof(NVGameSuccess), text);

    private void Note(string method, string text)
    {
        Received.Add((method, text, Time.FrameCount));
        Where.Add((EngineContext.Current.Loop.InFrame, Environment.CurrentManagedThreadId));
    }
}
