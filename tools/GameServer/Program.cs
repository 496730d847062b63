using System.Net.Sockets;
using System.Runtime.InteropServices;
using Tools.GameServer;

if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}

ServerOptions options;
try
{
    options = ServerOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}

SocketThreads.Spread(options.Shards);

DevGameServer server;
try
{
    server = new DevGameServer(options);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"GameServer: cannot write the trace file {options.TraceFile} ({e.Message})");
    return 1;
}

using var running = server;
try
{
    server.Start();
}
catch (SocketException e)
{
    Console.Error.WriteLine($"GameServer: cannot listen on {options.Host}:{options.Port} ({e.Message}); --port 0 picks a free port");
    return 1;
}

// Ctrl+C and a polite kill both stop the server cleanly instead of ending the process at once.
using var stop = new ManualResetEventSlim();
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
stop.Wait();
server.Stop();
return 0;

void RequestStop(PosixSignalContext context)
{
    // Cancelling the signal's default action keeps the process alive, so the main thread can wake
    // from its wait and run Stop.
    context.Cancel = true;
    stop.Set();
}
