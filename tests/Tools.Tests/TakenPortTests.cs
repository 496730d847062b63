/*
 * Starts each tool on a port that the test itself is already listening on, and checks how the tool
 * gives up. The test opens a loopback socket, writes its port into the tool's arguments and
 * expected message, and runs the tool through RunAsync while the socket is still open.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Testing.Processes;

namespace Tools.Tests;

/// <summary>A tool told to listen on a port another program holds says so in one line and ends with exit code 1, without a stack trace.</summary>
public sealed class TakenPortTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Attribute arguments must be constants, so the rows carry {port} and {folder} as text and
    /// Fill replaces them once the port is known.
    /// </summary>
    [Theory]
    [InlineData("GameServer.dll", new[] { "--port", "{port}" }, "GameServer: cannot listen on 127.0.0.1:{port} (")]
    [InlineData("Release.dll", new[] { "serve", "{folder}", "--port", "{port}" }, "release: cannot serve on 127.0.0.1:{port} (")]
    public async Task A_taken_port_is_one_line_and_exit_code_1(string tool, string[] arguments, string line)
    {
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port; the real number can be read only after Bind.
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        holder.Listen();
        var port = ((IPEndPoint)holder.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture);
        string Fill(string text) => text.Replace("{port}", port, StringComparison.Ordinal).Replace("{folder}", AppContext.BaseDirectory, StringComparison.Ordinal);

        var (code, errors) = await RunAsync(tool, arguments.Select(Fill));

        Assert.Equal(1, code);
        // Blank lines and line-end characters are dropped first, so Assert.Single counts only
        // lines with text.
        var written = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith(Fill(line), Assert.Single(written), StringComparison.Ordinal);
    }

    private static async Task<(int Code, string Errors)> RunAsync(string tool, IEnumerable<string> arguments)
    {
        var (code, _, errors) = await DotnetRun.ToEndAsync(DotnetRun.Command([Path.Combine(AppContext.BaseDirectory, tool), .. arguments]), Limit, tool);
        return (code, errors);
    }
}
