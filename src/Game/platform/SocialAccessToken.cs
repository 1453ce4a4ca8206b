namespace com.tovikar;

/// <summary>The social network's access token after a login: the token text and whose it is.</summary>
public sealed class SocialAccessToken(string tokenString, string userId, DateTime expirationTime)
{
    public string TokenString { get; } = tokenString;
    public string UserId { get; } = userId;
    public DateTime ExpirationTime { get; } = expirationTime;

    public bool expired => DateTime.UtcNow >= ExpirationTime;

    // The token is a secret: never let it reach a log line through ToString.
    public override string ToString() => "SocialAccessToken(user " + UserId + ")";
}
