using System.Globalization;
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>Query parameters under their snake_case or camelCase names; malformed values are bad input.</summary>
public static class QueryValues
{
    public static IReadOnlyList<string> List(HttpContext context, string snake, string? camel = null)
    {
        var values = new List<string>();
        foreach (var v in context.Request.Query[snake]) if (v is not null) values.Add(v);
        if (camel is not null) foreach (var v in context.Request.Query[camel]) if (v is not null) values.Add(v);
        return values;
    }

    public static string? String(HttpContext context, string snake, string? camel = null)
    {
        var values = List(context, snake, camel);
        return values.Count switch
        {
            0 => null,
            1 => values[0],
            _ => throw GameException.BadInput($"'{snake}' given more than once."),
        };
    }

    public static bool? Bool(HttpContext context, string snake, string? camel = null) =>
        String(context, snake, camel) switch
        {
            null => null,
            var s when s.Equals("true", StringComparison.OrdinalIgnoreCase) => true,
            var s when s.Equals("false", StringComparison.OrdinalIgnoreCase) => false,
            _ => throw GameException.BadInput($"'{snake}' must be true or false."),
        };

    public static long? Int64(HttpContext context, string snake, string? camel = null) =>
        String(context, snake, camel) switch
        {
            null or "" => null,
            var s when long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) => n,
            _ => throw GameException.BadInput($"'{snake}' must be an integer."),
        };

    public static int? Int32(HttpContext context, string snake, string? camel = null) =>
        Int64(context, snake, camel) switch
        {
            null => null,
            var n when n is >= int.MinValue and <= int.MaxValue => (int)n.Value,
            _ => throw GameException.BadInput($"'{snake}' is out of range."),
        };
}
