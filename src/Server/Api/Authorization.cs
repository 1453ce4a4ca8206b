using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>The two ways in: the server key (HTTP Basic) for authentication calls, a session token (Bearer) for the rest.</summary>
public sealed class Authorization(string serverKey, TokenService tokens, EndedSessions ended)
{
    // Compared as hashes so that neither the content nor the length of the key shows in the timing.
    private readonly byte[] _serverKeyHash = SHA256.HashData(Encoding.UTF8.GetBytes(serverKey));

    // The header as the client library sends it, compared first in fixed time: the usual header costs no decoding and
    // no hash. Every other header takes both this comparison and the full check, so that only an exact match is quicker.
    private readonly byte[] _usualHeader = Encoding.UTF8.GetBytes("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(serverKey + ":")));

    public void RequireServerKey(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        if (IsUsualHeader(header)) return;
        if (!header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase)) throw GameException.Unauthenticated("Server key required.");
        string decoded;
        try
        {
            decoded = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim()));
        }
        catch (FormatException)
        {
            throw GameException.Unauthenticated("Server key invalid.");
        }
        // Only "key:" (the key as the user name, no password) is the server key; a bare key or one with a password is not.
        var colon = decoded.IndexOf(':');
        var key = colon >= 0 ? decoded[..colon] : decoded;
        var wellFormed = colon >= 0 && colon == decoded.Length - 1;
        if (!CryptographicOperations.FixedTimeEquals(_serverKeyHash, SHA256.HashData(Encoding.UTF8.GetBytes(key))) | !wellFormed)
        {
            throw GameException.Unauthenticated("Server key invalid.");
        }
    }

    private bool IsUsualHeader(string header)
    {
        var expected = _usualHeader;
        // A key that long is always checked in full.
        if (expected.Length > 256) return false;
        Span<byte> given = stackalloc byte[256];
        given = given[..expected.Length];
        var sameLength = header.Length == expected.Length && Ascii.IsValid(header) && Encoding.ASCII.GetBytes(header, given) == expected.Length;
        // A header of another length is compared against the usual one itself, so as to take the same time.
        var match = CryptographicOperations.FixedTimeEquals(sameLength ? given : expected, expected);
        return sameLength && match;
    }

    // A player sends the same token with every call until it expires: checking its signature and reading its claims
    // once, not per call, keeps the cheapest calls cheap. Only tokens that passed are kept; expiry is checked each time.
    private const int MaxVerified = 50_000;
    private readonly ConcurrentDictionary<string, SessionClaims> _verified = new(StringComparer.Ordinal);

    public SessionClaims RequireSession(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) throw GameException.Unauthenticated("Auth token required.");
        var token = header.AsSpan(7).Trim();
        if (_verified.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(token, out var known) && tokens.IsLive(known)) return Unended(known);
        var text = token.ToString();
        var claims = VerifyToken(text);
        if (_verified.Count >= MaxVerified) _verified.Clear();
        _verified[text] = claims;
        return claims;
    }

    public SessionClaims VerifyToken(string? token) =>
        Unended(tokens.VerifySession(token) ?? throw GameException.Unauthenticated("Auth token invalid or expired."));

    // A session that was logged out, or whose refresh token was used twice, is refused as an expired one is.
    private SessionClaims Unended(SessionClaims claims) =>
        ended.IsEnded(claims.SessionId) ? throw GameException.Unauthenticated("Auth token invalid or expired.") : claims;
}
