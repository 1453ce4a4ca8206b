/*
 * Carries one notification's fields between the server calls and their users, with both
 * constructors ending in the one that assigns every field. A default value skips them, leaving its
 * strings and content null.
 */
namespace com.tovikar;

/// <summary>One notification: a gift being sent, or a mail received.</summary>
public struct NotificationData
{
    public string user_id;
    public string sender_id;
    public string subject;
    public string sender_name;
    public string sender_url;
    public Dictionary<string, object?> content;
    public string id;
    public int code;
    public bool persistent;

    /// <summary>
    /// Wraps the text in a one-entry dictionary, so "hi" becomes content → "hi" under the default
    /// key. The first optional argument here is that key, whereas in the dictionary overload the
    /// same position is sender_name.
    /// </summary>
    public NotificationData(string user_id, string sender_id, string subject, string content, int code, bool persistent,
        string contentBodyKey = "content", string sender_name = "", string sender_url = "", string id = "")
        : this(user_id, sender_id, subject, new Dictionary<string, object?> { [contentBodyKey] = content }, code, persistent, sender_name, sender_url, id)
    {
    }

    public NotificationData(string user_id, string sender_id, string subject, Dictionary<string, object?> content, int code, bool persistent,
        string sender_name = "", string sender_url = "", string id = "")
    {
        this.user_id = user_id;
        this.sender_id = sender_id;
        this.subject = subject;
        this.sender_name = sender_name;
        this.sender_url = sender_url;
        this.content = content;
        this.id = id;
        this.code = code;
        this.persistent = persistent;
    }
}
