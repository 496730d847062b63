using System.Globalization;
using System.Text;
using Engine.Net.Kcp;

namespace Tools.GameServer;

/// <summary>Where the server listens, its payload key, and the faults it can be told to commit.</summary>
public sealed record ServerOptions
{
    public static readonly string Usage = string.Create(CultureInfo.InvariantCulture, $$"""
        usage: GameServer [switches]
          --host ADDRESS           address to listen on (default 127.0.0.1)
          --port N                 TCP and UDP port (default {{WireFormat.DefaultPort}}; 0 picks a free one)
          --key TEXT               payload DES key, 8 ASCII characters (default {{WireFormat.PayloadKey}})
          --iv TEXT                payload DES IV, 8 ASCII characters (default {{WireFormat.PayloadIv}})
          --no-heartbeat-replies   never answer heartbeats
          --close-after N          drop a client after it has sent N frames
          --split-bytes            write every outgoing frame one byte at a time
          --garbage                send a junk frame (id 1099) before every frame
          --kcp-loss PERCENT       drop that share of outgoing KCP datagrams (0 to 100)
          --seed N                 seed of the junk bytes and the datagram loss (default 1)
          --idle-seconds N         drop a client that sends nothing for N seconds (default 120)
          --max-clients N          clients at once over both transports (default 4096)
          --max-queued-bytes N     drop a client once N bytes wait to be sent to it (default 4194304)
          --shards N               a TCP listener and a UDP socket a shard, all on the one port, each
                                   shard served by threads of its own (default: the processor count,
                                   at most {{MaxShards}})
          --trace                  print every frame both ways, one line each
          --trace-file FILE        write every frame both ways to FILE as JSON lines
          --trace-cut N            show at most N characters of a payload in the trace (default 120)
        """);

    public string Host { get; init; } = "127.0.0.1";

    public int Port { get; init; } = WireFormat.DefaultPort;

    public string Key { get; init; } = WireFormat.PayloadKey;

    public string Iv { get; init; } = WireFormat.PayloadIv;

    public bool HeartbeatReplies { get; init; } = true;

    /// <summary>Frames a client may send before the server drops it; null for no limit.</summary>
    public int? CloseAfterFrames { get; init; }

    public bool SplitBytes { get; init; }

    public bool Garbage { get; init; }

    public double KcpLossPercent { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>A client that sends nothing for this long is dropped (its heartbeats keep it).</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>Clients at once, over both transports; more are refused.</summary>
    public int MaxClients { get; init; } = 4096;

    /// <summary>Bytes that may wait to be sent to one client; past them it is dropped as not reading.</summary>
    public int MaxQueuedBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Shards at most, whatever the processor count.</summary>
    public const int MaxShards = 64;

    /// <summary>TCP listeners and UDP sockets on the port, each UDP one read by a thread of its own.</summary>
    public int Shards { get; init; } = Math.Clamp(Environment.ProcessorCount, 1, MaxShards);

    /// <summary>Prints every frame both ways.</summary>
    public bool Trace { get; init; }

    /// <summary>Writes every frame both ways to this file as JSON lines; null for none.</summary>
    public string? TraceFile { get; init; }

    /// <summary>Characters of a payload the trace shows at most.</summary>
    public int TraceCut { get; init; } = 120;

    /// <summary>The clock of idleness and of the trace; tests give one they move by hand.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>KCP configuration of the server's ends; the defaults match the client link.</summary>
    public KcpLinkSettings Kcp { get; init; } = new();

    /// <summary>Frames longer than this drop the client rather than grow the server's buffers.</summary>
    public int MaxFrameLength { get; init; } = WireFormat.LongestFrame;

    /// <exception cref="ArgumentException">An unknown switch or a bad value; the message says which.</exception>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value");
            options = name switch
            {
                "--host" => options with { Host = Value() },
                "--port" => options with { Port = Number(name, Value(), 0, 65535) },
                "--key" => options with { Key = CipherText(name, Value()) },
                "--iv" => options with { Iv = CipherText(name, Value()) },
                "--no-heartbeat-replies" => options with { HeartbeatReplies = false },
                "--close-after" => options with { CloseAfterFrames = Number(name, Value(), 1, int.MaxValue) },
                "--split-bytes" => options with { SplitBytes = true },
                "--garbage" => options with { Garbage = true },
                "--kcp-loss" => options with { KcpLossPercent = Number(name, Value(), 0, 100) },
                "--seed" => options with { Seed = Number(name, Value(), int.MinValue, int.MaxValue) },
                "--idle-seconds" => options with { IdleTimeout = TimeSpan.FromSeconds(Number(name, Value(), 1, int.MaxValue)) },
                "--max-clients" => options with { MaxClients = Number(name, Value(), 1, int.MaxValue) },
                "--max-queued-bytes" => options with { MaxQueuedBytes = Number(name, Value(), 1024, int.MaxValue) },
                "--shards" => options with { Shards = Number(name, Value(), 1, MaxShards) },
                "--trace" => options with { Trace = true },
                "--trace-file" => options with { TraceFile = Value() },
                "--trace-cut" => options with { TraceCut = Number(name, Value(), 8, int.MaxValue) },
                _ => throw new ArgumentException($"unknown switch {name}"),
            };
        }

        return options;
    }

    internal ThreadCiphers CreateCiphers() => new(Encoding.ASCII.GetBytes(Key), Encoding.ASCII.GetBytes(Iv));

    private static int Number(string name, string text, int min, int max) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new ArgumentException($"{name} takes a whole number from {min} to {max}, not \"{text}\"");

    private static string CipherText(string name, string text) =>
        text.Length == 8 && Ascii.IsValid(text) ? text : throw new ArgumentException($"{name} takes 8 ASCII characters");
}
