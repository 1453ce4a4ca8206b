using Gemfall.Engine;
using Nakama;

namespace com.tovikar;

/// <summary>
/// The game's only way to the game server: owns the client, the session, the account record and
/// the realtime socket; logs in by device id or Facebook, keeps the session token in the
/// protected store, restores it at start and logs in again silently when it has expired.
/// Every login ends in exactly one of its callbacks: a call that fails with an error counts as
/// a call that returned nothing.
/// </summary>
public partial class TKServerManager : TKSingleton<TKServerManager>
{
    FacebookManager? facebookManager;
    protected const string PrefKeyName = "server.session";
    protected bool isConnected;
    protected readonly IClient client;
    protected ISession? session;
    protected ISocket? socket;
    protected IApiAccount? account;
    public IApiUser? user;
    public string? currentUserId;
    protected string facebookAvatarURL;
    protected IApiLeaderboardRecordList? leaderboardList;
    public LoginMethod loginMethod = LoginMethod.DeviceId;

    /// <summary>
    /// Makes the HTTP transport of each new client; the library's own unless replaced (a test may watch the wire),
    /// over a pipeline that notes a busy server's Retry-After for the outbox.
    /// </summary>
    public static Func<IHttpAdapter> httpAdapter = () =>
        new HttpRequestAdapter(new HttpClient(new RetryAfterWatch(new HttpClientHandler { AllowAutoRedirect = true })));

    public TKServerManager()
    {
        var s = GameSettings.Current;
        // No automatic refresh: sessions are replaced only by a login, so the stored token is always the current one.
        client = new Client(s.ServerScheme, s.ServerHost, s.ServerPort, s.ServerKey, httpAdapter(), false)
        {
            Timeout = 10,
            // One quick retry: a server that is down should fail the login in seconds, not half a minute.
            GlobalRetryConfiguration = new RetryConfiguration(250, 1),
        };
        facebookAvatarURL = s.SocialGraphUrl.TrimEnd('/') + "/{0}/picture?type=square";
        // The library renews the session itself when the username changes; keep the stored token the live one.
        client.ReceivedSessionUpdated += updated =>
        {
            if (!ReferenceEquals(updated, session)) return;
            _tokenForLogs = updated.AuthToken;
            ProtectedStore.current.SetString(PrefKeyName, updated.AuthToken);
        };
    }

    /// <summary>The token of the running session, so error texts can be cleaned of it.</summary>
    internal static string? CurrentToken => _tokenForLogs;
    static string? _tokenForLogs;

    public bool connected => isConnected;

    /// <summary>
    /// Chosen on the login screen ("Play offline"): until the next login nothing is asked of the
    /// server, and the calls that would need it end quietly as if there were no session.
    /// </summary>
    public bool offline { get; private set; }

    public void playOffline()
    {
        offline = true;
        isConnected = false;
    }
    public ISession? currentSession => session;
    public IApiAccount? currentAccount => account;

    FacebookManager Facebook => facebookManager ??= FacebookManager.Instance;

    protected override void Start()
    {
        facebookManager = FacebookManager.Instance;
        RestoreSession();
        // Rounds an earlier run could not deliver: sent once a session allows.
        outbox.LoadSaved();
    }

    void RestoreSession()
    {
        var token = ProtectedStore.current.GetString(PrefKeyName);
        if (string.IsNullOrEmpty(token)) return;
        ISession restored;
        try
        {
            restored = Session.Restore(token);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or System.Text.Json.JsonException or IndexOutOfRangeException or NullReferenceException)
        {
            Log.Warning("Stored session unreadable: " + e.GetType().Name);
            return;
        }
        if (restored is null || restored.IsExpired) return;
        SetSession(restored);
    }

    protected override void OnDisable()
    {
        if (socket is null) return;
        OnlineWork.Start(() => socket.CloseAsync(), "Closing the socket");
    }

    public async Task connectWithDeviceId(Action? callbackSuccess = null, Action? callbackFailed = null)
    {
        offline = false;
        string? failure = null;
        try
        {
            SetSession(await client.AuthenticateDeviceAsync(DeviceIdentifier.Get(), null, true));
        }
        catch (Exception e)
        {
            Log.Warning("Device login: " + OnlineErrors.Describe(e));
            SetSession(null);
        }
        if (session is null) failure = "can't connect with server";
        else
        {
            ProtectedStore.current.SetString(PrefKeyName, session.AuthToken);
            account = await GetAccountOrNull();
            if (account?.User is null) failure = "can't get account information";
            else
            {
                currentUserId = account.User.Id;
                user = account.User;
                loginMethod = LoginMethod.DeviceId;
            }
        }
        End(failure, callbackSuccess, callbackFailed);
    }

    public void connectWithFacebook(Action? callbackSuccess = null, Action? callbackFailed = null)
    {
        offline = false;
        var manager = this;
        Facebook.login(() => OnlineWork.Start(() => manager.authenicateFacebook(callbackSuccess, callbackFailed), "Facebook login"), callbackFailed);
    }

    protected async Task authenicateFacebook(Action? callbackSuccess = null, Action? callbackFailed = null)
    {
        End(await AuthenticateFacebookSteps(), callbackSuccess, callbackFailed);
    }

    /// <summary>The game-server half of the Facebook login; null when it reached the end, else the failure text.</summary>
    async Task<string?> AuthenticateFacebookSteps()
    {
        var token = Facebook.getAccessToken()?.TokenString;
        try
        {
            SetSession(string.IsNullOrEmpty(token) ? null : await client.AuthenticateFacebookAsync(token, null, true, true));
        }
        catch (Exception e)
        {
            Log.Warning("Facebook login: " + OnlineErrors.Describe(e));
            SetSession(null);
        }
        if (session is null) return "can't connect with server";
        ProtectedStore.current.SetString(PrefKeyName, session.AuthToken);

        account = await GetAccountOrNull();
        if (account?.User is null) return "can't get account information";
        currentUserId = account.User.Id;
        user = account.User;

        // The avatar address is built from the id and the name is shown to everybody: without
        // them the account would be half made. A missing e-mail only leaves the username as it is.
        var info = Facebook.userInfo;
        if (info is null || Text(info, "id") is not { Length: > 0 } id || Text(info, "name") is not { Length: > 0 } name)
            return "can't receive userInfo from Facebook";
        try
        {
            await client.UpdateAccountAsync(session, Text(info, "email"), WithoutHiddenCharacters(name), string.Format(facebookAvatarURL, id));
        }
        catch (Exception e)
        {
            Log.Warning("Account update: " + OnlineErrors.Describe(e));
            return "can't update account information";
        }
        account = await GetAccountOrNull();
        if (account?.User is null) return "can't get account information";
        loginMethod = LoginMethod.Facebook;
        return null;
    }

    /// <summary>
    /// The server refuses names holding control or format characters (right-to-left overrides, zero-width
    /// characters), which serve only to impersonate; a social name with some is shown without them rather
    /// than failing the login.
    /// </summary>
    static string WithoutHiddenCharacters(string name) =>
        string.Concat(name.Where(c => char.GetUnicodeCategory(c) is not (System.Globalization.UnicodeCategory.Control
            or System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator
            or System.Globalization.UnicodeCategory.ParagraphSeparator)));

    public async Task<bool> checkSessionAsync()
    {
        if (offline) return false;
        if (session is { IsExpired: false }) return true;
        switch (loginMethod)
        {
            case LoginMethod.DeviceId: await connectWithDeviceId(); break;
            case LoginMethod.Facebook: await authenicateFacebook(); break;
        }
        return isConnected;
    }

    public async Task<ISocket?> getSocketAsync()
    {
        if (offline) return null;
        if (await checkSessionAsync())
        {
            socket ??= Socket.From(client);
            if (!socket.IsConnected) await socket.ConnectAsync(session!, false, 30);
        }
        return socket;
    }

    async Task<IApiAccount?> GetAccountOrNull()
    {
        try
        {
            return await client.GetAccountAsync(session!);
        }
        catch (Exception e)
        {
            Log.Warning("Account fetch: " + OnlineErrors.Describe(e));
            return null;
        }
    }

    void End(string? failure, Action? callbackSuccess, Action? callbackFailed)
    {
        if (failure is not null)
        {
            Log.Error(failure);
            isConnected = false;
            callbackFailed?.Invoke();
            return;
        }
        isConnected = true;
        outbox.Wake();
        callbackSuccess?.Invoke();
    }

    void SetSession(ISession? value)
    {
        session = value;
        _tokenForLogs = value?.AuthToken;
    }

    static string? Text(Dictionary<string, object?> map, string key) => map.TryGetValue(key, out var v) ? v?.ToString() : null;
}
