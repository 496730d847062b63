using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tools.GameServer;

/// <summary>
/// Every frame the server takes or sends, one line each: when, which client over which transport,
/// which way, the message id, the payload's length and the payload itself (deciphered), as text when
/// it is text and as hex otherwise, cut at a length. Lines go to a text writer (the console) and/or
/// a file of JSON lines, so a logic developer sees what the logic sent and got without a debugger.
/// </summary>
internal sealed class FrameTrace : IDisposable
{
    // Chinese chat and names stay readable; the trace is read by people, never put into a page.
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly Lock gate = new();
    private readonly TimeProvider time;
    private readonly long started;
    private readonly int cut;
    private readonly TextWriter? lines;
    private readonly StreamWriter? jsonLines;

    public FrameTrace(TimeProvider time, int cut, TextWriter? lines, string? jsonFile)
    {
        this.time = time;
        this.cut = cut;
        this.lines = lines;
        started = time.GetTimestamp();
        if (jsonFile is not null)
        {
            jsonLines = new StreamWriter(jsonFile, append: false, new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public void Received(ClientConnection client, int messageId, ReadOnlySpan<byte> payload) => Write(client, TraceDirection.In, messageId, payload);

    public void Sent(ClientConnection client, int messageId, ReadOnlySpan<byte> payload) => Write(client, TraceDirection.Out, messageId, payload);

    public void Dispose() => jsonLines?.Dispose();

    /// <summary>The payload as the trace shows it: UTF-8 text when it decodes as text without control characters, otherwise hex; at most <paramref name="cut"/> characters, with "…" where it was cut.</summary>
    internal static (string Text, bool IsText) Show(ReadOnlySpan<byte> payload, int cut)
    {
        string shown;
        bool isText;
        if (IsText(payload, out var text))
        {
            (shown, isText) = (text, true);
        }
        else
        {
            (shown, isText) = (Convert.ToHexString(payload[..Math.Min(payload.Length, (cut / 2) + 1)]).ToLowerInvariant(), false);
        }

        return (shown.Length > cut ? string.Concat(shown.AsSpan(0, cut), "…") : shown, isText);
    }

    private static bool IsText(ReadOnlySpan<byte> payload, out string text)
    {
        text = string.Empty;
        if (!System.Text.Unicode.Utf8.IsValid(payload))
        {
            return false;
        }

        text = Encoding.UTF8.GetString(payload);
        foreach (var c in text)
        {
            if (char.IsControl(c) && c is not ('\t' or '\n' or '\r'))
            {
                return false;
            }
        }

        return true;
    }

    private void Write(ClientConnection client, TraceDirection direction, int messageId, ReadOnlySpan<byte> payload)
    {
        var seconds = time.GetElapsedTime(started).TotalSeconds;
        var (shown, isText) = Show(payload, cut);
        var arrow = direction == TraceDirection.In ? "<-" : "->";
        var line = string.Create(CultureInfo.InvariantCulture, $"{seconds,10:0.000} {client.Transport} client {client.Id} {arrow} id {messageId} ({payload.Length} B) {(isText ? Quote(shown) : shown)}");
        var json = jsonLines is null ? null : JsonSerializer.Serialize(
            new TraceLine(Math.Round(seconds, 6), client.Id, client.Transport, direction == TraceDirection.In ? "in" : "out", messageId, payload.Length, isText ? shown : null, isText ? null : shown),
            Json);
        lock (gate)
        {
            lines?.WriteLine(line);
            jsonLines?.WriteLine(json);
        }
    }

    private static string Quote(string text) => JsonSerializer.Serialize(text, Json);

    private sealed record TraceLine(double Time, int Client, string Transport, string Direction, int Id, int Length, string? Text, string? Hex);
}
