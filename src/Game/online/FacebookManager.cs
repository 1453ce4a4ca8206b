using System.Numerics;
using System.Text.Json;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The social network behind a few calls: initialise, log in with read permissions and fetch the
/// profile (user info and picture), hand out token, user info and picture, log out, share.
/// </summary>
public class FacebookManager : TKSingleton<FacebookManager>
{
    protected string? userId;
    protected Texture2D? profileTexture;
    SocialAccessToken? ac;

    public string shareTitle = "";
    public string shareContentURL = "";
    public string shareDescription = "";
    public string sharePictureURL = "";
    public string pictureAPIUrl = "/me/picture?type=square&height=128&width=128";
    public string emailAPIUrl = "/me?fields=id,name,email";
    public bool initOnStart = true;
    public bool AutoLoadProfileWhenLogIn = true;
    public List<string> permsRead = ["public_profile", "email"];
    public Dictionary<string, object?>? userInfo;

    /// <summary>
    /// One pair serves the whole login, across several SDK callbacks; each call to login replaces
    /// both, with null where the caller gave none.
    /// </summary>
    protected Action? callbackLoginSuccess;
    protected Action? callbackLoginFailed;

    static ISocialSdk Sdk => SocialSdk.current;

    protected override void Start()
    {
        if (initOnStart) initialize();
    }

    public void initialize()
    {
        // An SDK that is already initialised gets no second Init, only the activation that
        // InitCallback would otherwise make.
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
            return;
        }
        Sdk.Init(InitCallback, OnHideGame);
    }

    /// <summary>Whether the last login ended because the player gave up on it in the game (Cancel, Escape), not through a fault or a refusal.</summary>
    public bool loginCancelled { get; private set; }

    public void login(Action? callBackLoginSuccess = null, Action? callBackLoginFailed = null)
    {
        loginCancelled = false;
        callbackLoginSuccess = callBackLoginSuccess;
        callbackLoginFailed = callBackLoginFailed;
        Sdk.LogInWithReadPermissions(permsRead, AuthCallback);
    }

    public void logOut() => Sdk.LogOut();

    /// <summary>The player gave up on the browser: the login ends through its failure callback.</summary>
    public void cancelLogin() => Sdk.CancelLogin();

    public SocialAccessToken? getAccessToken() => ac;

    public Texture2D? getUserProfileImage() => profileTexture;

    public void shareLink()
    {
        if (!TryAbsolute(shareContentURL, "shareContentURL", out var link)) return;
        Sdk.ShareLink(link, "", "", null, null);
    }

    public void shareFeed()
    {
        if (!TryAbsolute(shareContentURL, "shareContentURL", out var link) || !TryAbsolute(sharePictureURL, "sharePictureURL", out var picture)) return;
        Sdk.FeedShare("", link, shareTitle, "LINK CAPTION", shareDescription, picture, "", shareCallback);
    }

    protected virtual void shareCallback(SocialResult result)
    {
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error)) Log.Info("ShareLink Error: " + result.Error);
        else if (string.IsNullOrEmpty(result.PostId)) Log.Info("ShareLink success!");
        else Log.Info(result.PostId);
    }

    protected virtual void AuthCallback(SocialResult result)
    {
        if (Sdk.IsLoggedIn)
        {
            ac = Sdk.CurrentAccessToken;
            userId = ac?.UserId;
            if (AutoLoadProfileWhenLogIn)
            {
                Sdk.API(pictureAPIUrl, getPictureCallback);
                Sdk.API(emailAPIUrl, getUserInfoCallback);
            }
            else
            {
                callbackLoginSuccess?.Invoke();
            }
            return;
        }
        // the player giving up in the game is no fault: said in the log, not as an error
        loginCancelled = result.Cancelled && result.Error == SocialResult.CancelledInGame;
        if (callbackLoginFailed is null) return;
        if (loginCancelled) Log.Info("Social login cancelled: " + result.Error);
        else Log.Error(result.Error);
        callbackLoginFailed();
    }

    protected virtual void getUserInfoCallback(SocialResult result)
    {
        // With profile loading on, the login ends here: a cancelled or failed request, or a reply
        // that is not a JSON object, counts as a failed login even though the SDK is logged in.
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
        {
            Log.Warning("fail to read UserInfo");
            callbackLoginFailed?.Invoke();
            return;
        }
        userInfo = ParseObject(result.RawResult);
        if (userInfo is not null)
        {
            callbackLoginSuccess?.Invoke();
            return;
        }
        Log.Error("Cannot parse user info. RawResult :" + result.RawResult);
        callbackLoginFailed?.Invoke();
    }

    protected virtual void getPictureCallback(SocialResult result)
    {
        // A missing picture leaves the login's outcome and any earlier picture as they were.
        if (result.Texture is null)
        {
            Log.Warning("Failed to get profile picture");
            return;
        }
        profileTexture = result.Texture;
    }

    protected virtual void InitCallback()
    {
        if (Sdk.IsInitialized) Sdk.ActivateApp();
        else Log.Error("Failed to Initialize the Facebook SDK");
    }

    public const string BrowserShownEvent = "SocialLoginInBrowser";
    public const string BrowserDoneEvent = "SocialLoginBack";

    /// <summary>
    /// The browser has the player during a sign-in: the game waits, paused, and says so on the bus
    /// (the login overlay offers to cancel meanwhile).
    /// </summary>
    protected virtual void OnHideGame(bool isGameShown)
    {
        // Scale 0 stops scaled time while the browser is in front, and the return sets it to 1,
        // not to the value it had before.
        Time.timeScale = isGameShown ? 1f : 0f;
        TKEventManager.TriggerEvent(new TKEvent(isGameShown ? BrowserDoneEvent : BrowserShownEvent));
    }

    /// <summary>The whole profile picture as a sprite, the way the profile panel shows it.</summary>
    public static Sprite WholeTexture(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero, 1);

    static Dictionary<string, object?>? ParseObject(string raw)
    {
        try
        {
            using var doc = JsonDocument.Parse(raw);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Strings and nulls become plain values; numbers, booleans, arrays and nested
                // objects stay JsonElement. Those must be cloned, since the document is disposed
                // on return. A repeated name keeps its last value.
                map[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Null => null,
                    _ => p.Value.Clone(),
                };
            }
            return map;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static bool TryAbsolute(string text, string what, out Uri uri)
    {
        // Being absolute is not enough: a file or mail address parses as absolute too, but its
        // scheme is refused. Empty text already fails the parse.
        if (Uri.TryCreate(text, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return true;
        Log.Error($"Cannot share: {what} \"{text}\" is not an absolute web address");
        return false;
    }
}
