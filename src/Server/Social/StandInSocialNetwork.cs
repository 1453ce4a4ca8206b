using System.Net;
using Gemfall.Server.Api;

namespace Gemfall.Server.Social;

/// <summary>A local social network for play without a real social app: same endpoints, accounts made up on the spot.</summary>
public static class StandInSocialNetwork
{
    public static WebApplication Build(ServerOptions options, byte[] secret)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        ServerLogging.Configure(builder.Logging, options.LogLevel);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 16 * 1024;
            kestrel.Listen(IPAddress.Parse(options.BindAddress), options.SocialPort);
        });
        builder.Services.AddSingleton(new SocialTokens(secret, options.Clock));
        builder.Services.AddSingleton(new AuthorizationCodes(options.Clock));
        var app = builder.Build();
        // The real network puts a version in front of every path ("/v19.0/me"); accept and drop it.
        app.Use((context, next) =>
        {
            var path = context.Request.Path.Value ?? "";
            if (path.Length > 2 && path[1] == 'v' && char.IsAsciiDigit(path[2]))
            {
                var end = path.IndexOf('/', 1);
                context.Request.Path = end < 0 ? "/" : path[end..];
            }
            return next(context);
        });
        app.UseRouting();
        SocialEndpoints.Map(app);
        return app;
    }
}
