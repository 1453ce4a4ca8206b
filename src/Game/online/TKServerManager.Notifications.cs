using Gemfall.Engine;

namespace com.tovikar;

public partial class TKServerManager
{
    public const string SendNotificationRpc = "send_notification";

    /// <summary>Sends a notification to a player, without waiting; an empty sender means the signed-in player.</summary>
    public void sendMessage(string user_id, string? sender_id, string subject, string content, int code, bool persitstent) =>
        OnlineWork.Start(() => sendMessageAsync(user_id, sender_id, subject, content, code, persitstent), "sendMessage");

    /// <summary>The same as <see cref="sendMessage"/>, telling whether the server took it: false without a session; a server error is thrown.</summary>
    public async Task<bool> sendMessageAsync(string user_id, string? sender_id, string subject, string content, int code, bool persitstent)
    {
        if (!await checkSessionAsync()) return false;
        if (string.IsNullOrEmpty(sender_id)) sender_id = AccountUserId();
        var payload = NotificationPayload.Write(new NotificationData(user_id, sender_id, subject, content, code, persitstent, "content", "", "", ""));
        var reply = await client.RpcAsync(session!, SendNotificationRpc, payload);
        Log.Info(reply.Payload ?? "");
        return true;
    }

    /// <summary>The first 100 notifications waiting for the player, with their senders' names and pictures.</summary>
    public async Task<List<NotificationData>> receiveMessageAsync()
    {
        var result = new List<NotificationData>();
        if (!await checkSessionAsync()) return result;
        var list = await client.ListNotificationsAsync(session!, 100, null);
        var notifications = list.Notifications.ToList();
        var senders = await UsersById(notifications.Select(n => n.SenderId).ToList());
        var me = AccountUserId();
        foreach (var n in notifications)
        {
            var sender = senders.TryGetValue(n.SenderId ?? "", out var u) ? u : throw new InvalidOperationException("a notification's sender has no user record");
            var name = string.IsNullOrEmpty(sender.DisplayName) ? sender.Username : sender.DisplayName;
            result.Add(new NotificationData(me, n.SenderId!, n.Subject ?? "", "", n.Code, n.Persistent, "content", name ?? "", sender.AvatarUrl ?? "", n.Id));
        }
        return result;
    }

    /// <summary>Deletes notifications on the server: true once the server confirmed, false without a session; a server error is thrown.</summary>
    public async Task<bool> deleteMessage(IEnumerable<string> ids)
    {
        if (!await checkSessionAsync()) return false;
        await client.DeleteNotificationsAsync(session!, ids.ToList());
        return true;
    }

    string AccountUserId() => account?.User?.Id ?? throw new InvalidOperationException("no account has been read in this run");
}
