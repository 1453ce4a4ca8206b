/*
 * Builds the HTML of the sign-in, share and finished pages as strings, without state or I/O. Each
 * page method fills in a body and hands it to Page, which adds the common head and styles. Page
 * escapes the title but inserts the body as it stands, so request text has to go through Enc or
 * LinkHtml before it gets there.
 */
using System.Net;

namespace Gemfall.Server.Social;

/// <summary>The stand-in network's two pages: sign-in (pick a name and an e-mail) and share.</summary>
public static class SocialPages
{
    public static string Authorize(IReadOnlyDictionary<string, string> flow, string? error)
    {
        // The form carries the flow parameters itself, as nothing is stored between showing and
        // posting it; encoding keeps a quote in a value from ending the attribute early.
        var hidden = string.Concat(flow.Select(p =>
            $"<input type=\"hidden\" name=\"{Enc(p.Key)}\" value=\"{Enc(p.Value)}\">"));
        var message = error is null ? "" : $"<p class=\"error\">{Enc(error)}</p>";
        return Page("Sign in", $"""
            <h1>Gemfall social (local)</h1>
            <p>This stand-in network runs on your own machine. Choose how you appear to other players.</p>
            {message}
            <form method="post" action="/dialog/oauth">
              {hidden}
              <label>Name <input name="name" maxlength="64" required autofocus></label>
              <label>E-mail <input name="email" type="email" maxlength="128" required></label>
              <button type="submit">Continue</button>
            </form>
            """);
    }

    public static string Share(string? link, string? quote) => Page("Share", $"""
        <h1>Shared</h1>
        <p>Your post is on your (local) timeline.</p>
        <p>{LinkHtml(link)}</p>
        <blockquote>{Enc(quote ?? "")}</blockquote>
        <p>You can close this window.</p>
        """);

    /// <summary>Only web addresses become links: a javascript: or data: address would run in this page when clicked.</summary>
    private static string LinkHtml(string? link)
    {
        if (string.IsNullOrEmpty(link)) return "(no link)";
        // The link target is the parsed, normalised address, while the visible text stays as it
        // was given; relative addresses and other schemes appear as plain text.
        return Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? $"<a href=\"{Enc(uri.AbsoluteUri)}\" rel=\"noopener noreferrer\">{Enc(link)}</a>"
            : Enc(link);
    }

    public static string Done() => Page("Signed in", "<h1>Signed in</h1><p>You can close this window and return to the game.</p>");

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the CSS can keep its single ones.
    /// </summary>
    private static string Page(string title, string body) => $$"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>{{Enc(title)}}</title>
        <style>body{font-family:sans-serif;max-width:28em;margin:3em auto}label{display:block;margin:1em 0}
        input{display:block;width:100%;padding:.4em}button{padding:.5em 2em}.error{color:#b00}</style></head>
        <body>{{body}}</body></html>
        """;

    private static string Enc(string text) => WebUtility.HtmlEncode(text);
}
