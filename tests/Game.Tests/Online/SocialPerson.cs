using System.Net;
using System.Text.RegularExpressions;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Online;

/// <summary>
/// Plays the person at the browser: when the game opens the stand-in network's sign-in page,
/// fetches it, fills in the form and follows the redirect back to the game's loopback listener.
/// </summary>
public sealed partial class SocialPerson
{
    public readonly RecordingBrowser Browser = new();
    public string Name = "Ada Lovelace";
    public string Email = "ada@example.test";
    /// <summary>When set, the person answers the game's listener with this query instead of signing in.</summary>
    public Func<Uri, string>? Tamper;
    public float TimeScaleWhileAway = -1;
    public Task? Walk;

    public SocialPerson()
    {
        Browser.OnOpen += url =>
        {
            if (!url.AbsolutePath.EndsWith("/dialog/oauth", StringComparison.Ordinal)) return;
            TimeScaleWhileAway = Time.timeScale;
            Walk = Task.Run(() => SignInAsync(url));
        };
    }

    async Task SignInAsync(Uri page)
    {
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };
        var query = System.Web.HttpUtility.ParseQueryString(page.Query);
        var redirect = new Uri(query["redirect_uri"]!);
        if (Tamper is not null)
        {
            (await http.GetAsync(new Uri(redirect + "?" + Tamper(page)))).Dispose();
            return;
        }
        var html = await http.GetStringAsync(page);
        var fields = Hidden().Matches(html).ToDictionary(m => WebUtility.HtmlDecode(m.Groups[1].Value), m => WebUtility.HtmlDecode(m.Groups[2].Value));
        fields["name"] = Name;
        fields["email"] = Email;
        using var submit = await http.PostAsync(new Uri(page, "/dialog/oauth"), new FormUrlEncodedContent(fields));
        if (submit.StatusCode != HttpStatusCode.Redirect) throw new InvalidOperationException("sign-in answered " + submit.StatusCode);
        (await http.GetAsync(submit.Headers.Location!)).Dispose();
    }

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]*)\" value=\"([^\"]*)\">")]
    private static partial Regex Hidden();
}
