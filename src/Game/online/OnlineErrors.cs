namespace com.tovikar;

/// <summary>
/// Turns a failed server or network call into a log line. The session token travels in the socket
/// address, so it is cut out of any message before the message is written.
/// </summary>
public static class OnlineErrors
{
    public static string Describe(Exception e, string? secret = null)
    {
        var text = e.GetType().Name + ": " + e.Message;
        return string.IsNullOrEmpty(secret) ? text : text.Replace(secret, "***", StringComparison.Ordinal);
    }
}
