using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Our social-network SDK: OAuth 2.0 for native apps. Login opens the network's sign-in page in
/// the system browser with a loopback redirect (127.0.0.1, a port the system picks), a PKCE S256
/// challenge and a random state that must come back unchanged; the code is then exchanged for a
/// token, which is kept in the protected store until it expires or the player signs out. Graph
/// calls are plain HTTP GETs with that token. Endpoints come from the settings; by
/// default they name the stand-in network of our own server. Awaits resume on the caller's
/// thread (the engine's), so callbacks run there.
/// </summary>
public sealed class OAuthSocialSdk : ISocialSdk
{
    /// <summary>
    /// A larger reply makes HttpClient throw HttpRequestException, which the flows report as a
    /// failed result.
    /// </summary>
    const int MaxReplyBytes = 1024 * 1024;

    /// <summary>
    /// One client shared by all instances, so connections are reused; the token is therefore set on
    /// each request and not in the client's default headers.
    /// </summary>
    static readonly HttpClient Http = new(new SocketsHttpHandler { MaxAutomaticRedirections = 3 })
    {
        Timeout = TimeSpan.FromSeconds(10),
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    readonly GameSettings _settings;
    /// <summary>
    /// Null before Init, and also after it when the setting is not an absolute http or https
    /// address; IsInitialized guards their use.
    /// </summary>
    Uri? _dialog, _graph;
    Action<bool>? _onHideGame;
    /// <summary>
    /// The source of the login now waiting, or null; CancelLogin acts through it.
    /// </summary>
    CancellationTokenSource? _loginCancel;

    public OAuthSocialSdk(GameSettings? settings = null) => _settings = settings ?? GameSettings.Current;

    public bool IsInitialized { get; private set; }
    public SocialAccessToken? CurrentAccessToken { get; private set; }
    public bool IsLoggedIn => CurrentAccessToken is { expired: false };

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        _onHideGame = onHideGame;
        _dialog = BaseUri(_settings.SocialDialogUrl);
        _graph = BaseUri(_settings.SocialGraphUrl);
        IsInitialized = _dialog is not null && _graph is not null && _settings.SocialAppId.Length > 0;
        // as the networks' own SDKs do, the grant of an earlier sign-in is kept until it runs out or the player signs out
        if (IsInitialized) CurrentAccessToken = SocialGrant.Load(GrantKey);
        onInitComplete();
    }

    /// <summary>Where the grant is kept: per network and app, so a grant never reaches another one.</summary>
    string GrantKey => "social.grant." + _settings.SocialAppId + "@" + _graph!.Authority;

    // App events feed the network's analytics; this game keeps none.
    public void ActivateApp() { }

    public void LogOut()
    {
        CurrentAccessToken = null;
        if (_graph is not null) ProtectedStore.current.DeleteKey(GrantKey);
    }

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialResult> callback) =>
        _ = LoginAsync(permissions.ToArray(), callback);

    async Task LoginAsync(string[] permissions, Action<SocialResult> callback)
    {
        SocialResult result;
        bool hidden = false;
        using var cancel = new CancellationTokenSource();
        _loginCancel = cancel;
        try
        {
            if (!IsInitialized) throw new SocialException("The social SDK is not initialised.");
            // a kept grant the network still honours signs the player in without the form
            if (IsLoggedIn && await StillHonouredAsync(CurrentAccessToken!))
            {
                Deliver(callback, Success(CurrentAccessToken!));
                return;
            }
            using var listener = new LoopbackRedirectListener();
            var verifier = Pkce.NewVerifier();
            var state = Pkce.NewState();
            var page = Url(_dialog!, "dialog/oauth", ("client_id", _settings.SocialAppId), ("redirect_uri", listener.redirectUri),
                ("state", state), ("response_type", "code"), ("scope", string.Join(",", permissions)),
                ("code_challenge", Pkce.Challenge(verifier)), ("code_challenge_method", "S256"));
            var waiting = listener.WaitAsync(TimeSpan.FromSeconds(Math.Max(1, _settings.SocialLoginTimeoutSeconds)), cancel.Token);
            _onHideGame?.Invoke(false);
            hidden = true;
            // No browser to send the player to: say so now rather than wait out the timeout.
            if (!await Application.OpenURLAsync(page.AbsoluteUri)) throw new SocialException("The browser could not be opened.");
            var reply = await waiting;
            if (reply is null && cancel.IsCancellationRequested) result = new SocialResult { Cancelled = true, Error = SocialResult.CancelledInGame };
            else if (reply is null) throw new SocialException("Login timed out.");
            else if (!reply.TryGetValue("state", out var returned) || returned != state) throw new SocialException("Login answer does not match the request.");
            else if (reply.TryGetValue("error", out var error))
            {
                result = new SocialResult { Cancelled = error == "access_denied", Error = reply.GetValueOrDefault("error_description") is { Length: > 0 } d ? d : error };
            }
            else
            {
                var code = reply.GetValueOrDefault("code") ?? throw new SocialException("Login answer without a code.");
                CurrentAccessToken = await ExchangeAsync(code, verifier, listener.redirectUri);
                SocialGrant.Save(GrantKey, CurrentAccessToken);
                result = Success(CurrentAccessToken);
            }
        }
        catch (Exception e) when (e is SocialException or HttpRequestException or JsonException or OperationCanceledException or IOException or System.Net.Sockets.SocketException)
        {
            result = SocialResult.Failed(e is OperationCanceledException ? "Request timeout" : e.Message);
        }
        finally
        {
            if (ReferenceEquals(_loginCancel, cancel)) _loginCancel = null;
        }
        if (hidden) _onHideGame?.Invoke(true);
        Deliver(callback, result);
    }

    static SocialResult Success(SocialAccessToken token) => new() { RawResult = "{\"user_id\":" + JsonSerializer.Serialize(token.UserId) + "}" };

    /// <summary>
    /// Asks the network whether a kept grant still holds (/me with it). A refusal forgets it, so the
    /// sign-in goes through the form; an unreachable network fails the sign-in as any other call.
    /// </summary>
    async Task<bool> StillHonouredAsync(SocialAccessToken token)
    {
        using var me = new HttpRequestMessage(HttpMethod.Get, new Uri(_graph!, "me?fields=id"));
        me.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.TokenString);
        using var response = await Http.SendAsync(me);
        if (response.IsSuccessStatusCode) return true;
        if ((int)response.StatusCode is not (400 or 401 or 403)) throw new SocialException(GraphError(await response.Content.ReadAsStringAsync(), response));
        Log.Info("Social sign-in: the kept grant was refused; signing in again");
        LogOut();
        return false;
    }

    /// <summary>Stops waiting for the player in the browser: the login ends as cancelled and its loopback port is given back.</summary>
    public void CancelLogin() => _loginCancel?.Cancel();

    /// <summary>
    /// Trades the code for a token and then asks whose it is. Both requests must succeed, since a
    /// token without its user id is not returned; failures leave as exceptions for LoginAsync to
    /// report.
    /// </summary>
    async Task<SocialAccessToken> ExchangeAsync(string code, string verifier, string redirectUri)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = _settings.SocialAppId,
            ["redirect_uri"] = redirectUri,
            ["code"] = code,
            ["code_verifier"] = verifier,
        });
        using var response = await Http.PostAsync(new Uri(_graph!, "oauth/access_token"), form);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode) throw new SocialException(GraphError(text, response));
        using var doc = JsonDocument.Parse(text);
        var token = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("access_token", out var t) && t.ValueKind == JsonValueKind.String
            ? t.GetString()! : throw new SocialException("Token reply without a token.");
        // A missing, zero or negative lifetime is taken as 3600 seconds, one hour.
        var lifetime = doc.RootElement.TryGetProperty("expires_in", out var e) && e.TryGetInt64(out var seconds) && seconds > 0 ? seconds : 3600;

        // The token reply does not say whose token it is; the network's /me does.
        using var me = new HttpRequestMessage(HttpMethod.Get, new Uri(_graph!, "me?fields=id"));
        me.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var meResponse = await Http.SendAsync(me);
        var meText = await meResponse.Content.ReadAsStringAsync();
        if (!meResponse.IsSuccessStatusCode) throw new SocialException(GraphError(meText, meResponse));
        using var meDoc = JsonDocument.Parse(meText);
        var id = meDoc.RootElement.ValueKind == JsonValueKind.Object && meDoc.RootElement.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String
            ? i.GetString()! : throw new SocialException("Profile reply without an id.");
        // The lifetime is relative, so it is added to the local UTC clock when both replies are
        // in.
        return new SocialAccessToken(token, id, DateTime.UtcNow.AddSeconds(lifetime));
    }

    public void API(string query, Action<SocialResult> callback) => _ = GraphAsync(query, callback);

    /// <summary>
    /// Sends one authorised GET and sorts the reply by status and content type: error, picture or
    /// text. A missing token fails here without a request; an expired one is still sent and the
    /// network's answer decides.
    /// </summary>
    async Task GraphAsync(string query, Action<SocialResult> callback)
    {
        SocialResult result;
        try
        {
            if (!IsInitialized) throw new SocialException("The social SDK is not initialised.");
            var token = CurrentAccessToken ?? throw new SocialException("Not logged in.");
            // A leading slash would resolve from the host's root and lose a path in the base: with
            // base path /v1/, "/me" would give /me, while "me" gives /v1/me.
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_graph!, query.TrimStart('/')));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.TokenString);
            using var response = await Http.SendAsync(request);
            // Read as bytes because the body may be a picture; text replies are decoded
            // afterwards.
            var body = await response.Content.ReadAsByteArrayAsync();
            if (!response.IsSuccessStatusCode)
            {
                result = new SocialResult { Error = GraphError(Encoding.UTF8.GetString(body), response), RawResult = Encoding.UTF8.GetString(body) };
            }
            else if (response.Content.Headers.ContentType?.MediaType?.StartsWith("image/", StringComparison.OrdinalIgnoreCase) == true)
            {
                // LoadImage works through the engine's decoder, so it is installed first;
                // repeating this is harmless.
                ImageDecoder.Install();
                var texture = new Texture2D(1, 1) { name = "social picture" };
                result = texture.LoadImage(body) ? new SocialResult { Texture = texture } : SocialResult.Failed("Picture could not be decoded.");
            }
            else
            {
                result = new SocialResult { RawResult = Encoding.UTF8.GetString(body) };
            }
        }
        catch (Exception e) when (e is SocialException or HttpRequestException or OperationCanceledException or IOException)
        {
            result = SocialResult.Failed(e is OperationCanceledException ? "Request timeout" : e.Message);
        }
        Deliver(callback, result);
    }

    public void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Uri? photoUrl, Action<SocialResult>? callback)
    {
        // The callback runs before this method returns, and a result without an error means the
        // dialog was handed to the browser, not that anything was posted.
        var result = OpenDialog("dialog/share", ("app_id", _settings.SocialAppId), ("href", contentUrl.AbsoluteUri), ("quote", contentTitle));
        callback?.Invoke(result);
    }

    public void FeedShare(string toId, Uri link, string linkName, string linkCaption, string linkDescription, Uri? picture, string mediaSource, Action<SocialResult>? callback)
    {
        // A missing picture is passed as an empty text, which OpenDialog leaves out of the
        // address.
        var result = OpenDialog("dialog/feed", ("app_id", _settings.SocialAppId), ("to", toId), ("link", link.AbsoluteUri), ("name", linkName),
            ("caption", linkCaption), ("description", linkDescription), ("picture", picture?.AbsoluteUri ?? ""), ("source", mediaSource));
        callback?.Invoke(result);
    }

    /// <summary>Shares happen on the network's own page in the browser; whether the player posts is not reported back to us.</summary>
    SocialResult OpenDialog(string path, params (string key, string value)[] query)
    {
        if (!IsInitialized) return SocialResult.Failed("The social SDK is not initialised.");
        Application.OpenURL(Url(_dialog!, path, query.Where(q => q.value.Length > 0).ToArray()).AbsoluteUri);
        return new SocialResult();
    }

    /// <summary>Nobody awaits these flows, so a failing handler is logged here rather than lost.</summary>
    static void Deliver(Action<SocialResult> callback, SocialResult result)
    {
        // Catching here also keeps a handler's exception apart from the flow's own failures, so
        // the callback is not called a second time with an error.
        try { callback(result); }
        catch (Exception e) { Log.Error($"{e.GetType().Name} in a social-network callback: {e.Message}"); }
    }

    /// <summary>
    /// The closing slash matters: a relative path replaces whatever follows the base's last slash,
    /// so "/v1" plus "me" would give "/me". Text that is not an absolute http or https address
    /// gives null.
    /// </summary>
    static Uri? BaseUri(string text) =>
        Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;

    /// <summary>
    /// Names and values are escaped, so a value such as "a b&amp;c" travels as a%20b%26c and cannot
    /// split into another parameter.
    /// </summary>
    static Uri Url(Uri root, string path, params (string key, string value)[] query) =>
        new(root, path + "?" + string.Join("&", query.Select(q => Uri.EscapeDataString(q.key) + "=" + Uri.EscapeDataString(q.value))));

    /// <summary>
    /// Picks the most telling text for a failed reply: {"error":{"message":"Bad code"}} gives "Bad
    /// code", while an empty, HTML or differently shaped body gives a status line such as "HTTP/1.1
    /// 400 Bad Request".
    /// </summary>
    static string GraphError(string body, HttpResponseMessage response)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var error)
                && error.ValueKind == JsonValueKind.Object && error.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String)
                return m.GetString()!;
        }
        catch (JsonException)
        {
            // not the network's error shape; fall back to the status line
        }
        return $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
    }
}
