namespace Gemfall.Server.Storage;

/// <summary>One notification addressed to <see cref="UserId"/>; <see cref="Content"/> is JSON text.</summary>
public sealed record NotificationRow(
    string Id,
    string UserId,
    string Subject,
    string Content,
    int Code,
    string SenderId,
    long CreateTime,
    bool Persistent);
