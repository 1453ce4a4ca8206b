namespace Gemfall.Server.Api;

/// <summary>
/// The busiest routes of fixed text (the logins) given their endpoint before routing runs, which then skips its
/// matching: a login is small enough that the matcher was a measurable share of it. Only the exact path with the
/// route's own method is taken here; any other spelling, method or path is matched by routing as before.
/// </summary>
public static class DirectRoutes
{
    public static void Use(WebApplication app, params string[] postPaths)
    {
        var sources = ((IEndpointRouteBuilder)app).DataSources;
        // Looked up at the first request of each route, once every route is mapped; a race only looks it up twice.
        var endpoints = new Endpoint?[postPaths.Length];
        app.Use((context, next) =>
        {
            var request = context.Request;
            if (HttpMethods.IsPost(request.Method))
            {
                var path = request.Path.Value;
                for (var i = 0; i < postPaths.Length; i++)
                {
                    if (!string.Equals(path, postPaths[i], StringComparison.Ordinal)) continue;
                    if ((endpoints[i] ??= Find(sources, postPaths[i])) is { } endpoint) context.SetEndpoint(endpoint);
                    break;
                }
            }
            return next(context);
        });
    }

    private static Endpoint? Find(ICollection<EndpointDataSource> sources, string path) =>
        sources.SelectMany(source => source.Endpoints).OfType<RouteEndpoint>().SingleOrDefault(endpoint =>
            endpoint.RoutePattern.RawText == path &&
            endpoint.Metadata.GetMetadata<IHttpMethodMetadata>() is { } methods && methods.HttpMethods.Contains(HttpMethods.Post));
}
