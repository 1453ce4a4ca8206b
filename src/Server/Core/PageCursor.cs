using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace Gemfall.Server.Core;

/// <summary>Leaderboard page cursors: the week and the position, as opaque text.</summary>
public static class PageCursor
{
    private const int MaxOffset = 10_000_000;

    // Written on the stack and encoded once: every page of a listing carries a cursor.
    public static string Encode(long expiry, int offset)
    {
        Span<byte> text = stackalloc byte[48];
        if (!Utf8.TryWrite(text, CultureInfo.InvariantCulture, $"lb1|{expiry}|{offset}", out var written)) throw new FormatException();
        return System.Buffers.Text.Base64Url.EncodeToString(text[..written]);
    }

    public static (long Expiry, int Offset) Decode(string cursor)
    {
        try
        {
            var padded = cursor.Replace('-', '+').Replace('_', '/');
            padded += new string('=', (4 - padded.Length % 4) % 4);
            var parts = Encoding.ASCII.GetString(Convert.FromBase64String(padded)).Split('|');
            if (parts.Length == 3 && parts[0] == "lb1" && long.TryParse(parts[1], out var expiry) && int.TryParse(parts[2], out var offset)
                && offset is >= 0 and <= MaxOffset)
            {
                return (expiry, offset);
            }
        }
        catch (FormatException)
        {
        }
        throw GameException.BadInput("Invalid cursor.");
    }
}
