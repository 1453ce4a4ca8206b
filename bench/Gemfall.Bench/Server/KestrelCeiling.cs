using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Gemfall.Bench.Server;

/// <summary>
/// The framework's own ceiling: a minimal Kestrel app on loopback answering every request with one fixed JSON body,
/// so that the server's calls can be compared with the cost of HTTP alone for a body of the same size. It answers any
/// path and method, so that it is sent the very requests the server is sent.
/// </summary>
public sealed class KestrelCeiling : IAsyncDisposable
{
    private readonly WebApplication _app;

    private KestrelCeiling(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = baseAddress };
    }

    public Uri BaseAddress { get; }
    public HttpClient Http { get; }

    /// <summary>The body to answer with; changed between scenarios to match the size of the call compared.</summary>
    public byte[] Body { get; set; } = "{}"u8.ToArray();

    public static async Task<KestrelCeiling> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Loopback, 0);
        });
        var app = builder.Build();
        KestrelCeiling? self = null;
        app.Run(async context =>
        {
            // Read the request body as the server does, then answer.
            await context.Request.Body.CopyToAsync(Stream.Null);
            var body = self!.Body;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength = body.Length;
            await context.Response.Body.WriteAsync(body);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        self = new KestrelCeiling(app, new Uri(address));
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
