namespace Gemfall.Server.Storage;

/// <summary>The fields of an account update; null leaves a field as it is.</summary>
public sealed record AccountChanges(
    string? Username,
    string? DisplayName,
    string? AvatarUrl,
    string? LangTag,
    string? Location,
    string? Timezone);
