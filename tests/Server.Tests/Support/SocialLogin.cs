/*
 * Obtains an access token by the OAuth code flow with PKCE. AccessTokenAsync makes a verifier and
 * its challenge, CodeAsync submits the form with the challenge and takes the code from the
 * redirect, and the code is then exchanged together with the verifier. Both requests must name the
 * same client and redirect address.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Gemfall.Server.Tests.Support;

/// <summary>Walks the stand-in network's OAuth flow as the game's social SDK does: dialog, form, code, token.</summary>
public static class SocialLogin
{
    /// <summary>
    /// Nothing has to listen here, as the redirect is read and not followed.
    /// </summary>
    public const string Redirect = "http://127.0.0.1:50123/callback";

    public static async Task<string> AccessTokenAsync(Uri socialBase, string name, string email)
    {
        // The code is in the redirect's Location header, so the client must not follow it; a
        // client passed to CodeAsync directly needs the same setting and a base address.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = socialBase };
        // 32 random bytes give 64 hex characters, within PKCE's range of 43 to 128.
        var verifier = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        // The S256 challenge is the verifier's SHA-256 hash in URL-safe Base64 without padding, 43
        // characters long.
        var challenge = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var code = await CodeAsync(http, name, email, challenge);
        using var exchange = await http.PostAsync("oauth/access_token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = "gemfall",
            ["redirect_uri"] = Redirect,
            ["code"] = code,
            ["code_verifier"] = verifier,
        }));
        exchange.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await exchange.Content.ReadAsStringAsync()).RootElement.GetProperty("access_token").GetString()!;
    }

    /// <summary>Submits the sign-in form and returns the code from the redirect.</summary>
    public static async Task<string> CodeAsync(HttpClient http, string name, string email, string challenge)
    {
        using var submit = await http.PostAsync("dialog/oauth", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = "gemfall",
            ["redirect_uri"] = Redirect,
            ["state"] = "s-42",
            ["response_type"] = "code",
            ["code_challenge"] = challenge,
            ["code_challenge_method"] = "S256",
            ["name"] = name,
            ["email"] = email,
        }));
        // Only a 302 carries on; a form shown again with 200 ends here with its status in the
        // message.
        if (submit.StatusCode != HttpStatusCode.Redirect) throw new InvalidOperationException($"Sign-in answered {submit.StatusCode}.");
        var location = submit.Headers.Location!;
        var query = System.Web.HttpUtility.ParseQueryString(location.Query);
        // The state must come back unchanged, which ties the redirect to the form submitted above.
        if (!location.AbsoluteUri.StartsWith(Redirect, StringComparison.Ordinal) || query["state"] != "s-42") throw new InvalidOperationException($"Bad redirect {location}.");
        return query["code"]!;
    }
}
