/*
 * Checks which hosts an avatar may be loaded from, through WebImageLoader and through
 * PublicAddress directly. The loader tests run against local picture servers and read connection
 * counts beside the result, since a refusal must come before the refused address is contacted.
 * What is let through on loopback depends on the GameSettings each loader is given, so the port
 * chosen there decides between refused and allowed cases. The last test needs no network.
 */
using System.Net;
using com.tovikar;
using Gemfall.Server.Social;

namespace Gemfall.Game.Tests.Online;

/// <summary>The avatar download reaches only public addresses, on every hop, except the configured game server and social network.</summary>
public class WebImageAddressTests
{
    static readonly byte[] Picture = AvatarPicture.Png("address-tests", 64);

    static LoopbackPictureServer PictureServer() => new(_ => ("200 OK", "Content-Type: image/png\r\n", Picture));

    /// <summary>
    /// Only /go redirects; other paths get the picture, so a relative location such as /avatar.png
    /// can lead back to this same server without a loop.
    /// </summary>
    static LoopbackPictureServer Redirecting(string location) => new(path =>
        path == "/go" ? ("302 Found", $"Location: {location}\r\n", []) : ("200 OK", "Content-Type: image/png\r\n", Picture));

    /// <summary>A loader whose game server is at <paramref name="serverPort"/> on loopback and whose social network is elsewhere.</summary>
    static WebImageLoader Loader(int serverPort) =>
        new(new GameSettings { ServerPort = serverPort, SocialGraphUrl = "https://graph.gemfall.example", SocialDialogUrl = "https://www.gemfall.example" });

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("localhost")]
    [InlineData("2130706433")]
    [InlineData("0x7f000001")]
    [InlineData("0177.0.0.1")]
    [InlineData("127.1")]
    [InlineData("[::ffff:127.0.0.1]")]
    [InlineData("[::ffff:7f00:1]")]
    [InlineData("[::1]")]
    [InlineData("0.0.0.0")]
    [InlineData("[::]")]
    public async Task Every_spelling_of_this_machine_is_refused_before_connecting(string host)
    {
        await using var pictures = PictureServer();
        var r = await Loader(serverPort: 1).LoadAsync($"http://{host}:{pictures.Port}/avatar.png");
        Assert.False(r.ok, host);
        Assert.Contains("only public addresses are loaded", r.error);
        Assert.Equal(0, pictures.Connections);
    }

    [Theory]
    [InlineData("http://10.1.2.3/a.png")]
    [InlineData("http://172.20.0.1/a.png")]
    [InlineData("http://192.168.0.10/a.png")]
    [InlineData("http://169.254.169.254/latest/meta-data")]
    [InlineData("http://100.64.0.1/a.png")]
    [InlineData("http://224.0.0.1/a.png")]
    [InlineData("http://255.255.255.255/a.png")]
    [InlineData("http://[fe80::1]/a.png")]
    [InlineData("http://[fd12:3456::1]/a.png")]
    [InlineData("http://[ff02::1]/a.png")]
    [InlineData("http://[::ffff:192.168.0.1]/a.png")]
    [InlineData("http://[64:ff9b::a01:203]/a.png")]
    [InlineData("https://[2002:c0a8:1::1]/a.png")]
    public async Task Addresses_of_the_local_network_are_refused(string url)
    {
        var r = await Loader(serverPort: 1).LoadAsync(url);
        Assert.False(r.ok, url);
        Assert.Contains("only public addresses are loaded", r.error);
    }

    [Theory]
    [InlineData("http://127.0.0.1:{other}/avatar.png")]
    [InlineData("http://[::ffff:127.0.0.1]:{other}/avatar.png")]
    [InlineData("http://2130706433:{other}/avatar.png")]
    public async Task A_redirect_from_an_allowed_host_to_this_machine_is_refused(string location)
    {
        await using var target = PictureServer();
        await using var first = Redirecting(location.Replace("{other}", target.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The first hop is the configured game server and is allowed. The target is on the same
        // machine but another port, so the exemption has to go by port too, and be judged again
        // for the redirect's address.
        var r = await Loader(serverPort: first.Port).LoadAsync($"http://127.0.0.1:{first.Port}/go");
        Assert.False(r.ok);
        Assert.Contains("only public addresses are loaded", r.error);
        Assert.Equal(1, first.Connections);
        Assert.Equal(0, target.Connections);
    }

    [Fact]
    public async Task The_configured_game_server_and_social_network_are_reached_on_loopback_redirects_included()
    {
        await using var server = Redirecting("/avatar.png");
        await using var social = PictureServer();
        var loader = new WebImageLoader(new GameSettings { ServerPort = server.Port, SocialGraphUrl = $"http://127.0.0.1:{social.Port}", SocialDialogUrl = "https://www.gemfall.example" });

        var viaRedirect = await loader.LoadAsync($"http://127.0.0.1:{server.Port}/go");
        var fromSocial = await loader.LoadAsync($"http://127.0.0.1:{social.Port}/1234/picture?type=square");

        Assert.True(viaRedirect.ok, viaRedirect.error);
        Assert.True(fromSocial.ok, fromSocial.error);
        // One connection for /go and one for /avatar.png, as each reply closes its connection.
        Assert.Equal(2, server.Connections);
    }

    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("127.255.0.9", false)]
    [InlineData("10.0.0.1", false)]
    [InlineData("172.15.255.255", true)]
    [InlineData("172.16.0.1", false)]
    [InlineData("172.31.255.255", false)]
    [InlineData("172.32.0.1", true)]
    [InlineData("192.168.1.1", false)]
    [InlineData("169.254.10.10", false)]
    [InlineData("100.63.255.255", true)]
    [InlineData("100.64.0.0", false)]
    [InlineData("100.127.255.255", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("224.0.0.251", false)]
    [InlineData("255.255.255.255", false)]
    [InlineData("8.8.8.8", true)]
    [InlineData("93.184.216.34", true)]
    [InlineData("::1", false)]
    [InlineData("::", false)]
    [InlineData("fe80::1", false)]
    [InlineData("febf::1", false)]
    [InlineData("fc00::1", false)]
    [InlineData("fdff::1", false)]
    [InlineData("ff0e::1", false)]
    [InlineData("::ffff:127.0.0.1", false)]
    [InlineData("::ffff:8.8.8.8", true)]
    [InlineData("::127.0.0.1", false)]
    [InlineData("64:ff9b::7f00:1", false)]
    [InlineData("2002:7f00:1::", false)]
    [InlineData("2002:808:808::", true)]
    [InlineData("2606:4700:4700::1111", true)]
    public void Public_addresses_are_those_outside_the_machine_and_its_networks(string address, bool expected) =>
        Assert.Equal(expected, PublicAddress.Is(IPAddress.Parse(address)));
}
