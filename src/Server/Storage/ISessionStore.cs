namespace Gemfall.Server.Storage;

/// <summary>Sessions: refresh tokens used once, sessions ended for good.</summary>
public interface ISessionStore
{
    /// <summary>Marks a refresh token used; false when it had been used before (by anyone, in any instance).</summary>
    Task<bool> UseRefreshTokenAsync(string tokenId, string sessionId, string userId, long refreshExpiresAt, long sessionExpiresAt, long now, CancellationToken ct);

    /// <summary>Ends a session for good; <paramref name="expiresAt"/> (Unix seconds) is when its last token expires.</summary>
    Task EndSessionAsync(string sessionId, string userId, long expiresAt, long now, CancellationToken ct);

    Task<bool> IsSessionEndedAsync(string sessionId, CancellationToken ct);

    /// <summary>The refreshes and endings recorded after <paramref name="since"/> (Unix microseconds).</summary>
    Task<IReadOnlyList<SessionChange>> ReadSessionChangesAsync(long since, CancellationToken ct);
}
