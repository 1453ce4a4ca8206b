using System.Net.Http.Headers;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Our image download over HttpClient. Avatar addresses are written by other players, so a
/// viewer's game fetches whatever they name: only http and https, at most 1 MB, 10 seconds in
/// all, and the bytes go through the bounded decoder. Anything else is an error text.
/// </summary>
public sealed class WebImageLoader : IWebImageLoader
{
    public const int MaxBytes = 1024 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        ConnectTimeout = Timeout,
    })
    {
        Timeout = Timeout,
        MaxResponseContentBufferSize = MaxBytes,
    };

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
            return WebImageResult.Failed(e.Message);
        }
        ImageDecoder.Install();
        var texture = new Texture2D(1, 1) { name = uri.AbsolutePath };
        if (!texture.LoadImage(data)) return WebImageResult.Failed("not a picture that can be decoded");
        return new WebImageResult { texture = texture, bytes = data.Length };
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
