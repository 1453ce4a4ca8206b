using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>A page of notifications; the cursor fetches those that come after it.</summary>
public sealed record NotificationPage(IReadOnlyList<NotificationRow> Notifications, string? CacheableCursor);
