namespace Gemfall.Server.Storage;

/// <summary>One account as stored; times are Unix microseconds.</summary>
public sealed record UserRow(
    string Id,
    string Username,
    string DisplayName,
    string AvatarUrl,
    string LangTag,
    string Location,
    string Timezone,
    string Metadata,
    string? FacebookId,
    long CreateTime,
    long UpdateTime);
