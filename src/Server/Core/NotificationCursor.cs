/*
 * Packs a notification's time and id into URL-safe base64 and unpacks them, so that
 * NotificationService.ListAsync can resume after the last row it returned.
 */
using System.Text;

namespace Gemfall.Server.Core;

/// <summary>Notification cursors: the time and id of the last notification seen, as opaque text.</summary>
public static class NotificationCursor
{
    public static string Encode(long createTime, string id) =>
        Convert.ToBase64String(Encoding.ASCII.GetBytes($"n1|{createTime}|{id}")).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static (long CreateTime, string Id) Decode(string cursor)
    {
        try
        {
            var padded = cursor.Replace('-', '+').Replace('_', '/');
            // Restores the padding Encode trimmed: 54 characters get two '=', 56 get none.
            padded += new string('=', (4 - padded.Length % 4) % 4);
            var parts = Encoding.ASCII.GetString(Convert.FromBase64String(padded)).Split('|');
            if (parts.Length == 3 && parts[0] == "n1" && long.TryParse(parts[1], out var time) && Ids.IsValid(parts[2])) return (time, parts[2]);
        }
        catch (FormatException)
        {
        }
        // Reached both when the base64 is malformed and when the decoded parts fail the checks.
        throw GameException.BadInput("Invalid cursor.");
    }
}
