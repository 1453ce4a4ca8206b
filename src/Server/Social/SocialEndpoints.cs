/*
 * Serves the HTTP side of the local social network. A browser gets the sign-in form, posts it back
 * and is redirected to the client with a one-time code; the client trades that code for an access
 * token, which it then presents for /me and its own picture. FlowParameters and CheckFlow run both
 * when the form is shown and when it is posted, since the hidden fields come back from the
 * browser. No state is held here: AuthorizationCodes keeps pending codes, and the tokens carry the
 * profile themselves.
 */
using System.Globalization;
using System.Text.Json;

namespace Gemfall.Server.Social;

/// <summary>The endpoints the game's social SDK calls: OAuth dialog and token, /me, pictures and sharing.</summary>
internal static class SocialEndpoints
{
    /// <summary>
    /// Routes are written without a version prefix because StandInSocialNetwork strips it before
    /// routing, so /v19.0/me arrives as /me. The handlers take AuthorizationCodes and SocialTokens
    /// from the service container, so both must be registered before the app is built.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapGet("/dialog/oauth", ShowAuthorize);
        app.MapPost("/dialog/oauth", Authorize);
        app.MapMethods("/oauth/access_token", ["GET", "POST"], AccessToken);
        app.MapGet("/me", Me);
        app.MapGet("/{id}/picture", Picture);
        app.MapGet("/sharer/sharer.php", context => Html(context, SocialPages.Share(context.Request.Query["u"], context.Request.Query["quote"])));
        app.MapGet("/dialog/share", context => Html(context, SocialPages.Share(context.Request.Query["href"], context.Request.Query["quote"])));
        app.MapGet("/dialog/feed", context => Html(context, SocialPages.Share(context.Request.Query["link"], context.Request.Query["quote"])));
        app.MapGet("/signed-in", context => Html(context, SocialPages.Done()));
    }

    private static Task ShowAuthorize(HttpContext context)
    {
        var flow = FlowParameters(context.Request.Query.ToDictionary(q => q.Key, q => q.Value.ToString()));
        if (CheckFlow(flow) is { } problem) return GraphErrors.WriteAsync(context, 400, 100, problem);
        return Html(context, SocialPages.Authorize(flow, null));
    }

    private static async Task Authorize(HttpContext context, AuthorizationCodes codes)
    {
        // ReadFormAsync throws when the content type is not a form, so that case is answered
        // first.
        if (!context.Request.HasFormContentType) { await GraphErrors.WriteAsync(context, 400, 100, "Form expected."); return; }
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        var fields = form.ToDictionary(f => f.Key, f => f.Value.ToString());
        var flow = FlowParameters(fields);
        if (CheckFlow(flow) is { } problem) { await GraphErrors.WriteAsync(context, 400, 100, problem); return; }

        var name = fields.GetValueOrDefault("name", "").Trim();
        var email = fields.GetValueOrDefault("email", "").Trim();
        // Lengths are checked after trimming, so a name of spaces counts as empty, and a@b is
        // about the shortest e-mail that passes. A refusal shows the form again with the same flow
        // parameters, so the player can retry without restarting the sign-in.
        if (name.Length is 0 or > 64 || email.Length is < 3 or > 128 || !email.Contains('@') || email.Any(char.IsWhiteSpace)
            || name.Any(char.IsControl))
        {
            await Html(context, SocialPages.Authorize(flow, "Enter a name (up to 64 characters) and an e-mail address."));
            return;
        }
        // CheckFlow has already proved that redirect_uri and code_challenge are present, so these
        // lookups cannot throw; state is optional and needs TryGetValue.
        var redirect = flow["redirect_uri"];
        var code = codes.Issue(SocialProfile.For(name, email), redirect, flow["code_challenge"]);
        var query = "code=" + Uri.EscapeDataString(code);
        if (flow.TryGetValue("state", out var state)) query += "&state=" + Uri.EscapeDataString(state);
        // A redirect address may already have a query: /cb becomes /cb?code=..., while /cb?a=1
        // becomes /cb?a=1&code=...
        context.Response.Redirect(redirect + (redirect.Contains('?') ? "&" : "?") + query);
    }

    private static async Task AccessToken(HttpContext context, AuthorizationCodes codes, SocialTokens tokens)
    {
        var values = context.Request.Query.ToDictionary(q => q.Key, q => q.Value.ToString());
        if (context.Request.HasFormContentType)
        {
            // Form fields are read after the query and overwrite it, so a parameter sent both ways
            // takes its form value.
            foreach (var (key, value) in await context.Request.ReadFormAsync(context.RequestAborted)) values[key] = value.ToString();
        }
        // Redeem removes a known code on the first try, even if the redirect address or verifier
        // turns out wrong, so after a failed exchange the player has to sign in again.
        var profile = codes.Redeem(values.GetValueOrDefault("code"), values.GetValueOrDefault("redirect_uri"), values.GetValueOrDefault("code_verifier"));
        if (profile is null)
        {
            await GraphErrors.WriteAsync(context, 400, 100, "Invalid or expired authorization code.");
            return;
        }
        var token = tokens.Issue(profile);
        context.Response.ContentType = "application/json";
        // The lifetime is sent in whole seconds: 60 days gives 5184000.
        await context.Response.WriteAsync(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["access_token"] = token,
            ["token_type"] = "bearer",
            ["expires_in"] = (long)SocialTokens.Lifetime.TotalSeconds,
        }));
    }

    private static async Task Me(HttpContext context, SocialTokens tokens)
    {
        var profile = Caller(context, tokens);
        if (profile is null) { await GraphErrors.WriteAsync(context, 401, 190, "Invalid OAuth access token."); return; }
        var fields = context.Request.Query["fields"].ToString();
        var wanted = string.IsNullOrEmpty(fields) ? ["id", "name"] : fields.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var reply = new Dictionary<string, string>();
        // Unknown field names are skipped without an error, and a repeated name just sets the same
        // key again.
        foreach (var field in wanted)
        {
            switch (field)
            {
                case "id": reply["id"] = profile.Id; break;
                case "name": reply["name"] = profile.Name; break;
                case "email": reply["email"] = profile.Email; break;
            }
        }
        // The id goes out even when it was not asked for: fields=email returns both email and id.
        reply["id"] = profile.Id;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(JsonSerializer.Serialize(reply));
    }

    private static async Task Picture(HttpContext context, SocialTokens tokens)
    {
        var id = (string)context.Request.RouteValues["id"]!;
        // Only "me" needs a token, because its id comes from the caller's profile. A numeric id is
        // not looked up anywhere; the picture is computed from its digits, so an id without an
        // account gets one too.
        if (id == "me")
        {
            var profile = Caller(context, tokens);
            if (profile is null) { await GraphErrors.WriteAsync(context, 401, 190, "Invalid OAuth access token."); return; }
            id = profile.Id;
        }
        else if (id.Length is 0 or > 32 || !id.All(char.IsAsciiDigit))
        {
            await GraphErrors.WriteAsync(context, 404, 803, "Unknown profile.");
            return;
        }
        var size = PictureSize(context);
        context.Response.ContentType = "image/png";
        await context.Response.Body.WriteAsync(AvatarPicture.Png(id, size), context.RequestAborted);
    }

    private static int PictureSize(HttpContext context)
    {
        foreach (var key in new[] { "width", "height" })
        {
            // Pictures are square, so the first usable value decides and width wins over height.
            // NumberStyles.None takes digits only, so "+80" falls through to the next key; 9999
            // becomes 512, and AvatarPicture raises anything under 16 to 16.
            if (int.TryParse(context.Request.Query[key], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return Math.Min(n, 512);
        }
        return context.Request.Query["type"].ToString() switch { "normal" => 100, "large" => 200, _ => 50 };
    }

    private static SocialProfile? Caller(HttpContext context, SocialTokens tokens)
    {
        string? token = context.Request.Query["access_token"];
        var header = context.Request.Headers.Authorization.ToString();
        // The query token wins; the header counts only when that is missing or empty. "Bearer " is
        // 7 characters long, hence the slice.
        if (string.IsNullOrEmpty(token) && header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) token = header[7..].Trim();
        return tokens.Verify(token);
    }

    /// <summary>
    /// Copies only the known names and drops empty values, so later steps can treat empty and
    /// missing alike and no other parameter reaches the form's hidden fields.
    /// </summary>
    private static Dictionary<string, string> FlowParameters(Dictionary<string, string> source)
    {
        var flow = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in new[] { "client_id", "redirect_uri", "state", "response_type", "scope", "code_challenge", "code_challenge_method" })
        {
            if (source.TryGetValue(key, out var value) && value.Length > 0) flow[key] = value;
        }
        return flow;
    }

    /// <summary>Codes go only to the player's own machine, and only by the flow native apps use.</summary>
    private static string? CheckFlow(Dictionary<string, string> flow)
    {
        if (!flow.TryGetValue("redirect_uri", out var redirect) || !Uri.TryCreate(redirect, UriKind.Absolute, out var uri)
            || uri.Scheme != Uri.UriSchemeHttp || !uri.IsLoopback)
        {
            return "redirect_uri must be an http address on this machine (127.0.0.1, [::1] or localhost).";
        }
        // A missing response_type passes as "code".
        if (flow.GetValueOrDefault("response_type", "code") != "code") return "Only response_type=code is supported.";
        // Without a challenge, a code caught on its way to the loopback redirect could be redeemed by anyone.
        if (!flow.ContainsKey("code_challenge")) return "code_challenge is required (PKCE, S256).";
        // A missing method counts as "plain", the PKCE default, and is therefore refused; Redeem
        // compares SHA-256 hashes only.
        if (flow.GetValueOrDefault("code_challenge_method", "plain") != "S256") return "code_challenge_method must be S256.";
        return null;
    }

    private static Task Html(HttpContext context, string html)
    {
        context.Response.ContentType = "text/html; charset=utf-8";
        return context.Response.WriteAsync(html);
    }
}
