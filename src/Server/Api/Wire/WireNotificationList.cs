using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>A page of notifications and the cursor that fetches those after it.</summary>
public sealed record WireNotificationList(IReadOnlyList<WireNotification> Notifications, string? CacheableCursor)
{
    public static WireNotificationList From(NotificationPage page) =>
        new(page.Notifications.Select(WireNotification.From).ToArray(), page.CacheableCursor);
}
