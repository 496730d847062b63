/*
 * Runs a small web server on the loopback address, so that tests can post a form and read back the
 * fields that arrived. As an xunit lifetime object it is started through InitializeAsync and
 * stopped through DisposeAsync; Url stays empty until the start has finished.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Engine.Tests.Web;

/// <summary>A loopback endpoint that answers a form POST with its fields, as "name=value" lines.</summary>
public sealed class FormEchoServer : IAsyncLifetime
{
    private WebApplication app = null!;

    public string Url { get; private set; } = string.Empty;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the address can be read only after
        // StartAsync.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.MapPost("/echo", async context =>
        {
            var form = await context.Request.ReadFormAsync();
            await context.Response.WriteAsync(string.Join("\n", form.Select(f => $"{f.Key}={f.Value}")));
        });
        await app.StartAsync();
        Url = app.Urls.First() + "/echo";
    }

    public async Task DisposeAsync() => await app.DisposeAsync();
}
