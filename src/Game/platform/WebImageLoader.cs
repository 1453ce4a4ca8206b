using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Our image download over HttpClient. Avatar addresses are written by other players, so a
/// viewer's game fetches whatever they name: only http and https, at most 1 MB, 10 seconds in
/// all, and the bytes go through the bounded decoder. Anything else is an error text.
/// Every connection, the first and each redirect's, goes only to a public address (see
/// <see cref="PublicAddress"/>), checked on the address actually dialled so that a name cannot
/// resolve one way for the check and another for the connection. The configured game server and
/// social network are the exception: for local play they are on this machine.
/// </summary>
public sealed class WebImageLoader : IWebImageLoader
{
    public const int MaxBytes = 1024 * 1024;
    /// <summary>The largest side kept: the rows show avatars at 44 to 72 units, so this is sharp even in a large window.</summary>
    public const int MaxShownSide = 128;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    static readonly HttpRequestOptionsKey<HashSet<string>> OwnServicesKey = new("gemfall.own-services");

    // a page of rows asks for all its pictures at once; the full-size pixels exist only while decoding
    static readonly SemaphoreSlim Decoding = new(2);

    static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        ConnectTimeout = Timeout,
        ConnectCallback = ConnectAsync,
        UseProxy = false, // through a proxy the address check would judge the proxy, not the picture's host
    })
    {
        Timeout = Timeout,
        MaxResponseContentBufferSize = MaxBytes,
    };

    readonly GameSettings? _settings;

    /// <param name="settings">Whose game server and social network may be on this machine; the build's settings when null.</param>
    public WebImageLoader(GameSettings? settings = null) => _settings = settings;

    public async Task<WebImageResult> LoadAsync(string url, CancellationToken ct = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebImageResult.Failed("only http and https addresses are loaded");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(Timeout);
        byte[] data;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/*"));
            request.Options.Set(OwnServicesKey, OwnServices(_settings ?? GameSettings.Current));
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return WebImageResult.Failed($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > MaxBytes) return WebImageResult.Failed("image larger than 1 MB");
            var body = await ReadLimitedAsync(response.Content, limit.Token).ConfigureAwait(false);
            if (body is null) return WebImageResult.Failed("image larger than 1 MB");
            if (body.Length == 0) return WebImageResult.Failed("empty reply");
            data = body;
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return WebImageResult.Failed("Request timeout");
        }
        catch (HttpRequestException e)
        {
            return WebImageResult.Failed(e.InnerException is AddressRefusedException refused ? refused.Message : e.Message);
        }
        await Decoding.WaitAsync(ct).ConfigureAwait(false);
        (int width, int height, byte[] rgba)? picture;
        try { picture = ImageDecoder.Decode(data, MaxShownSide); }
        finally { Decoding.Release(); }
        if (picture is not { } p) return WebImageResult.Failed("not a picture that can be decoded");
        return new WebImageResult { texture = new Texture2D(p.width, p.height, p.rgba) { name = uri.AbsolutePath }, bytes = data.Length };
    }

    /// <summary>"host:port" of the game server and the social network's two bases, in lower case.</summary>
    static HashSet<string> OwnServices(GameSettings s)
    {
        var own = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { Endpoint(s.ServerHost, s.ServerPort) };
        foreach (var baseUrl in new[] { s.SocialGraphUrl, s.SocialDialogUrl })
            if (Uri.TryCreate(baseUrl, UriKind.Absolute, out var u)) own.Add(Endpoint(u.IdnHost, u.Port));
        return own;
    }

    static string Endpoint(string host, int port) => host.Trim('[', ']') + ":" + port;

    static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken ct)
    {
        var host = context.DnsEndPoint.Host;
        int port = context.DnsEndPoint.Port;
        bool own = context.InitialRequestMessage.Options.TryGetValue(OwnServicesKey, out var services) && services.Contains(Endpoint(host, port));
        var addresses = IPAddress.TryParse(host.Trim('[', ']'), out var literal) ? [literal] : await Dns.GetHostAddressesAsync(host, ct).ConfigureAwait(false);
        var allowed = own ? addresses : addresses.Where(PublicAddress.Is).ToArray();
        if (allowed.Length == 0) throw new AddressRefusedException(host);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(allowed, port, ct).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The body, or null when it passes the limit (the length header may be absent or wrong).</summary>
    static async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
