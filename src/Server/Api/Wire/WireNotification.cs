using Gemfall.Server.Core;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Api;

/// <summary>A notification as its recipient sees it; <see cref="Content"/> is JSON text.</summary>
public sealed record WireNotification(
    string Id,
    string Subject,
    string Content,
    int Code,
    string SenderId,
    DateTimeOffset CreateTime,
    bool Persistent)
{
    public static WireNotification From(NotificationRow n) =>
        new(n.Id, n.Subject, n.Content, n.Code, n.SenderId, UnixTime.FromMicros(n.CreateTime), n.Persistent);
}
