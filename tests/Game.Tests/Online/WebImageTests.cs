/*
 * Checks what WebImageLoader makes of a response: a texture within the size limits, or an error
 * text and no texture. Serve does the work for the download tests: it opens a listener for one
 * connection, sends the given response and returns the loader's result. The shrinking of large
 * pictures is also tested directly on ImageDecoder, with pixels small enough to work out by hand.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using com.tovikar;
using Gemfall.Server.Social;

namespace Gemfall.Game.Tests.Online;

/// <summary>The avatar download's limits, against a tiny HTTP server of the test's own on loopback.</summary>
public class WebImageTests
{
    /// <summary>
    /// A null url means the listener's own address. With another url nobody may ever connect, and
    /// the accept then waits until the listener is stopped.
    /// </summary>
    static async Task<WebImageResult> Serve(string contentType, byte[] body, string status = "200 OK", string? url = null)
    {
        var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        var port = ((IPEndPoint)tcp.LocalEndpoint).Port;
        var serving = Task.Run(async () =>
        {
            using var client = await tcp.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            await stream.ReadAtLeastAsync(buffer, 1, throwOnEndOfStream: false); // the request line is enough
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            // The loader may hang up before the whole body is sent, which makes the write fail;
            // the test judges the loader's result, not this side.
            try { await stream.WriteAsync(head); await stream.WriteAsync(body); } catch (IOException) { }
        });
        try
        {
            // this listener stands for the game server, the one loopback address the loader reaches
            return await new WebImageLoader(new GameSettings { ServerPort = port }).LoadAsync(url ?? $"http://127.0.0.1:{port}/avatar.png");
        }
        finally
        {
            tcp.Stop();
            // WhenAny does not rethrow, so an accept broken off by Stop does not fail the test,
            // and the delay bounds the wait.
            await Task.WhenAny(serving, Task.Delay(2000));
        }
    }

    [Fact]
    public async Task A_picture_within_the_limits_becomes_a_texture()
    {
        var png = AvatarPicture.Png("1234", 64);
        var r = await Serve("image/png", png);
        Assert.True(r.ok, r.error);
        // The byte count is that of the PNG as downloaded, not of the decoded pixels.
        Assert.Equal((64, 64, png.Length), (r.texture!.width, r.texture.height, r.bytes));
    }

    [Fact]
    public async Task A_large_picture_is_kept_at_no_more_than_the_shown_size()
    {
        var png = AvatarPicture.Png("1234", 512);
        var r = await Serve("image/png", png);
        Assert.True(r.ok, r.error);
        Assert.Equal((WebImageLoader.MaxShownSide, WebImageLoader.MaxShownSide), (r.texture!.width, r.texture.height));
    }

    [Fact]
    public void Shrinking_averages_each_block_and_keeps_the_shape()
    {
        // 4 x 2 pixels: a black and white left half, a red right half with one half-transparent pixel
        byte[] rgba =
        [
            0, 0, 0, 255,  255, 255, 255, 255,  255, 0, 0, 255,  255, 0, 0, 255,
            0, 0, 0, 255,  255, 255, 255, 255,  255, 0, 0, 255,  255, 0, 0, 127,
        ];
        // Going from 4 to 2 wide makes blocks of 2 x 2. The left block averages 0, 255, 0, 255 to
        // 127.5, rounded to 128; the right one stays red, with alpha (3 * 255 + 127) / 4 = 223.
        var (w, h, small) = ImageDecoder.Shrink(4, 2, rgba, maxSide: 2);
        Assert.Equal((2, 1), (w, h));
        Assert.Equal(new byte[] { 128, 128, 128, 255, 255, 0, 0, 223 }, small);
        // A picture already within the limit comes back as the same array, not a copy, so the
        // caller shares it.
        Assert.Same(rgba, ImageDecoder.Shrink(4, 2, rgba, maxSide: 4).rgba);
    }

    /// <summary>
    /// The first column only names the case in a failed assertion. The last two rows give a url of
    /// another scheme, so their body and status play no part.
    /// </summary>
    public static TheoryData<string, string, byte[], string, string?> Refused => new()
    {
        { "too large", "image/png", new byte[WebImageLoader.MaxBytes + 1], "200 OK", null },
        { "not a picture", "text/html", Encoding.UTF8.GetBytes("<html>hello</html>"), "200 OK", null },
        { "an HTTP error", "text/plain", Encoding.UTF8.GetBytes("gone"), "404 Not Found", null },
        { "a file address", "image/png", [], "200 OK", "file:///etc/passwd" },
        { "an ftp address", "image/png", [], "200 OK", "ftp://127.0.0.1/a.png" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Anything_else_is_an_error_text_and_no_texture(string why, string type, byte[] body, string status, string? url)
    {
        var r = await Serve(type, body, status, url);
        Assert.False(r.ok, why);
        Assert.False(string.IsNullOrEmpty(r.error), why);
    }
}
