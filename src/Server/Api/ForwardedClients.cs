using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Gemfall.Server.Api;

/// <summary>
/// Behind a reverse proxy every request comes from the proxy, so per-address limits would count all players as one.
/// The client's address is taken from X-Forwarded-For, but only from the configured proxies, and only the entry the
/// proxy itself added (the last one): anything a client writes into the header before that is ignored.
/// </summary>
public static class ForwardedClients
{
    public static void Use(WebApplication app, IReadOnlyList<IPAddress> trustedProxies)
    {
        if (trustedProxies.Count == 0) return;
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        // The framework trusts loopback by default; only what the operator named is trusted here.
        options.KnownIPNetworks.Clear();
        options.KnownProxies.Clear();
        foreach (var proxy in trustedProxies)
        {
            options.KnownProxies.Add(proxy);
            if (proxy.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork) options.KnownProxies.Add(proxy.MapToIPv6());
        }
        app.UseForwardedHeaders(options);
    }
}
