using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Gemfall.Server.Tests.Support;

/// <summary>Plain HTTP calls for what the client library would never send.</summary>
public static class Raw
{
    public static AuthenticationHeaderValue Basic(string key) =>
        new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(key + ":")));

    public static AuthenticationHeaderValue Bearer(string token) => new("Bearer", token);

    public static async Task<(HttpStatusCode Status, JsonElement Body)> SendAsync(HttpClient http, HttpMethod method, string path, AuthenticationHeaderValue? auth, string? body)
    {
        using var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = auth;
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        JsonElement json;
        try
        {
            json = JsonDocument.Parse(text.Length == 0 ? "null" : text).RootElement.Clone();
        }
        catch (JsonException)
        {
            json = JsonDocument.Parse(JsonSerializer.Serialize(text)).RootElement.Clone();
        }
        return (response.StatusCode, json);
    }

    /// <summary>The JSON payload of the heart gift, as the game builds it.</summary>
    public static string GiftPayload(string receiverId, string senderId) =>
        $$"""{"user_id":"{{receiverId}}","sender_id":"{{senderId}}","subject":"Heart Gift","sender_name":"","sender_url":"","content":{"content":"test 1234"},"id":"","code":1,"persistent":true}""";
}
