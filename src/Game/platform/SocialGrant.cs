using System.Text.Json;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// A social sign-in's grant as kept in the protected store between runs: the token, whose it is and
/// until when. An expired or unreadable entry is dropped, never used.
/// </summary>
public static class SocialGrant
{
    sealed record Kept(string token, string user, long expiresUtcTicks);

    public static void Save(string key, SocialAccessToken grant) =>
        ProtectedStore.current.SetString(key, JsonSerializer.Serialize(new Kept(grant.TokenString, grant.UserId, grant.ExpirationTime.Ticks)));

    /// <summary>The kept grant while it is valid; null (and the entry removed) once it has run out or cannot be read.</summary>
    public static SocialAccessToken? Load(string key)
    {
        var text = ProtectedStore.current.GetString(key);
        if (text is null) return null;
        try
        {
            if (JsonSerializer.Deserialize<Kept>(text) is { token.Length: > 0, user.Length: > 0 } k && k.expiresUtcTicks > DateTime.UtcNow.Ticks)
                return new SocialAccessToken(k.token, k.user, new DateTime(k.expiresUtcTicks, DateTimeKind.Utc));
        }
        catch (JsonException)
        {
            Log.Warning("Kept social grant unreadable; signing in again");
        }
        ProtectedStore.current.DeleteKey(key);
        return null;
    }
}
