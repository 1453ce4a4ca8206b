using System.Text.Json;

namespace Gemfall.Server.Core;

/// <summary>
/// Checks that every string and member name of a parsed document is text: the parser lets escaped lone
/// surrogates ("\ud800") through and only fails when a value is read, which would be far from the input check.
/// </summary>
public static class JsonText
{
    public const string Problem = "Text must be valid UTF-8 without unpaired surrogates.";

    public static void RequireWellFormed(JsonElement element)
    {
        try
        {
            Walk(element);
        }
        catch (InvalidOperationException)
        {
            throw GameException.BadInput(Problem);
        }
    }

    private static void Walk(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                _ = element.GetString();
                break;
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    _ = member.Name;
                    Walk(member.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Walk(item);
                break;
        }
    }
}
