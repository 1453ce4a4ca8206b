/*
 * Asks the Graph API for the owner of an access token and has three outcomes. A usable answer
 * gives a profile; an error status or an answer without a usable id gives null; a failed call, a
 * timeout or broken JSON throws GameException with Unavailable.
 */
using System.Text.Json;

namespace Gemfall.Server.Core;

/// <summary>Checks a Facebook access token by asking the Graph API who it belongs to.</summary>
public sealed class FacebookGraph(HttpClient http, Uri baseAddress)
{
    public Uri BaseAddress { get; } = baseAddress;

    /// <summary>The profile, or null when the network refuses the token.</summary>
    public async Task<FacebookProfile?> GetProfileAsync(string accessToken, CancellationToken ct)
    {
        // Escaping keeps the token one query value: "a&b" is sent as "a%26b".
        var url = new Uri(BaseAddress, "me?fields=id,name,email&access_token=" + Uri.EscapeDataString(accessToken));
        try
        {
            using var response = await http.GetAsync(url, ct);
            if (!response.IsSuccessStatusCode) return null;
            await using var body = await response.Content.ReadAsStreamAsync(ct);
            using var json = await JsonDocument.ParseAsync(body, cancellationToken: ct);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var id = Text(root, "id");
            if (string.IsNullOrEmpty(id) || id.Length > 128) return null;
            return new FacebookProfile(id, Text(root, "name") ?? "", Text(root, "email") ?? "");
        }
        catch (Exception error) when (error is HttpRequestException or JsonException or TaskCanceledException && !ct.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as TaskCanceledException. The filter checks ct so
            // that a caller's cancellation passes through unchanged.
            throw new GameException(ErrorCode.Unavailable, "The social network could not be reached.");
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
