/*
 * Turns the JSON payload of a gift into a complete GiftRequest, or throws a BadInput GameException
 * for the first rule broken. Parse checks the members one after another, reading the text ones
 * through StringMember; user_id, subject and code are required, while content and persistent have
 * defaults. The strings in the result are copies, so nothing refers to the document once it is
 * disposed.
 */
using System.Text.Json;

namespace Gemfall.Server.Core;

/// <summary>The payload of "send_notification", checked. The sender is never taken from it.</summary>
public sealed record GiftRequest(string UserId, string Subject, string ContentJson, int Code, bool Persistent)
{
    public const int MaxSubjectLength = 255;
    public const int MaxContentLength = 2048;

    public static GiftRequest Parse(string? payload)
    {
        if (string.IsNullOrWhiteSpace(payload)) throw GameException.BadInput("Payload is required.");
        JsonDocument document;
        try
        {
            // Nesting deeper than 16 levels also throws JsonException, so it gets the same answer
            // as broken JSON.
            document = JsonDocument.Parse(payload, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException)
        {
            throw GameException.BadInput("Payload must be JSON.");
        }
        using (document)
        {
            var root = document.RootElement;
            // Must come before the members are read, as TryGetProperty throws on anything but an
            // object.
            if (root.ValueKind != JsonValueKind.Object) throw GameException.BadInput("Payload must be a JSON object.");
            JsonText.RequireWellFormed(root);

            var userId = Ids.Require(StringMember(root, "user_id"), "user_id");
            // A missing subject becomes empty and fails the length check.
            var subject = StringMember(root, "subject") ?? "";
            if (subject.Length is 0 or > MaxSubjectLength) throw GameException.BadInput($"subject must be 1 to {MaxSubjectLength} characters.");

            var content = "{}";
            if (root.TryGetProperty("content", out var c) && c.ValueKind != JsonValueKind.Null)
            {
                if (c.ValueKind != JsonValueKind.Object) throw GameException.BadInput("content must be a JSON object.");
                // The raw text as sent, so spaces and line breaks inside it count toward the
                // limit.
                content = c.GetRawText();
                if (content.Length > MaxContentLength) throw GameException.BadInput("content is too long.");
            }

            // The kind is tested first because TryGetInt32 throws on a non-number; for 1.5 or
            // 3000000000 it returns false.
            if (!root.TryGetProperty("code", out var codeElement) || codeElement.ValueKind != JsonValueKind.Number || !codeElement.TryGetInt32(out var code))
            {
                throw GameException.BadInput("code must be a 32-bit integer.");
            }
            // Codes of zero and below are the server's own kinds of notification.
            if (code <= 0) throw GameException.BadInput("code must be positive.");

            // When the member is absent, p has the kind Undefined, so the final test against False
            // gives true; null gives true as well.
            if (root.TryGetProperty("persistent", out var p) && p.ValueKind is not (JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null))
            {
                throw GameException.BadInput("persistent must be true or false.");
            }
            // Kept in the mail box unless the sender says otherwise; a passing one is only pushed to open sockets.
            return new GiftRequest(userId, subject, content, code, p.ValueKind != JsonValueKind.False);
        }
    }

    private static string? StringMember(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw GameException.BadInput($"{name} must be a string.");
    }
}
