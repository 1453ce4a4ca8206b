using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>
/// Session refresh and logout. A refresh token works once: used again (a copy in a thief's hands, say), it is refused
/// and its whole session ends, the tokens its first use gave included. Open sockets follow their session: a refresh
/// extends them, an ending closes them, here at once and in the other instances through <see cref="SessionWatch"/>.
/// </summary>
public sealed class SessionService(IGameStore store, TokenService tokens, EndedSessions ended, LiveNotificationHub hub, TimeProvider clock)
{
    public async Task<IssuedSession> RefreshAsync(string? refreshToken, IReadOnlyDictionary<string, string>? vars, CancellationToken ct)
    {
        var claims = tokens.VerifyRefresh(refreshToken) ?? throw GameException.Unauthenticated("Refresh token invalid or expired.");
        if (ended.IsEnded(claims.SessionId) || await store.IsSessionEndedAsync(claims.SessionId, ct))
        {
            throw GameException.Unauthenticated("Refresh token invalid or expired.");
        }
        var user = await store.GetUserAsync(claims.UserId, ct) ?? throw GameException.Unauthenticated("User account not found.");
        var sessionExpires = (clock.GetUtcNow() + tokens.SessionLifetime).ToUnixTimeSeconds();
        // This server's own clock, not the process-wide ordered one: the store drops rows by it.
        if (!await store.UseRefreshTokenAsync(claims.TokenId, claims.SessionId, user.Id, claims.ExpiresAt.ToUnixTimeSeconds(), sessionExpires, UnixTime.NowMicros(clock), ct))
        {
            await EndAsync(claims.SessionId, user.Id, ct);
            throw GameException.Unauthenticated("Refresh token has already been used.");
        }
        var issued = tokens.Issue(false, user.Id, user.Username, vars ?? claims.Vars, claims.SessionId);
        hub.SessionChanged(user.Id, claims.SessionId, DateTimeOffset.FromUnixTimeSeconds(sessionExpires));
        return issued;
    }

    /// <summary>
    /// Ends the caller's session, and the sessions of the tokens given with it when they are the caller's own (a
    /// client may hold a newer pair than the one it calls with).
    /// </summary>
    public async Task LogoutAsync(SessionClaims caller, string? token, string? refreshToken, CancellationToken ct)
    {
        var sessions = new HashSet<string>(StringComparer.Ordinal) { caller.SessionId };
        foreach (var other in new[] { tokens.VerifySession(token), tokens.VerifyRefresh(refreshToken) })
        {
            if (other is not null && other.UserId == caller.UserId) sessions.Add(other.SessionId);
        }
        foreach (var session in sessions) await EndAsync(session, caller.UserId, ct);
    }

    private async Task EndAsync(string sessionId, string userId, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        // Refused here before the database knows, so that no call slips through while it is told.
        ended.Add(sessionId, (now + tokens.SessionLifetime).ToUnixTimeSeconds());
        hub.SessionChanged(userId, sessionId, null);
        await store.EndSessionAsync(sessionId, userId, (now + tokens.RefreshLifetime).ToUnixTimeSeconds(), UnixTime.NowMicros(clock), ct);
    }
}
