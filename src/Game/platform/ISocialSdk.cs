namespace com.tovikar;

/// <summary>
/// The social-network SDK as the game uses it. Every callback runs on the engine's thread (the
/// one that made the call), never on a network thread.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary>The token of the last login, or null.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary><paramref name="onHideGame"/> is told false when the SDK puts its own screen (the browser) in front of the game, true when the game is back.</summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);
    void ActivateApp();
    void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialResult> callback);
    /// <summary>Ends a login that is waiting for the player in the browser, as cancelled; nothing without one.</summary>
    void CancelLogin();
    void LogOut();
    /// <summary>A GET of a Graph path with its query, e.g. "/me?fields=id,name".</summary>
    void API(string query, Action<SocialResult> callback);
    void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Uri? photoUrl, Action<SocialResult>? callback);
    void FeedShare(string toId, Uri link, string linkName, string linkCaption, string linkDescription, Uri? picture, string mediaSource, Action<SocialResult>? callback);
}
