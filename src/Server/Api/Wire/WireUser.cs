using Gemfall.Server.Core;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Api;

/// <summary>A user as the API shows it; only what is listed here ever leaves the server.</summary>
public sealed record WireUser(
    string Id,
    string Username,
    string DisplayName,
    string AvatarUrl,
    string LangTag,
    string Location,
    string Timezone,
    string Metadata,
    string? FacebookId,
    DateTimeOffset CreateTime,
    DateTimeOffset UpdateTime)
{
    public static WireUser From(UserRow u) => new(
        u.Id, u.Username, u.DisplayName, u.AvatarUrl, u.LangTag, u.Location, u.Timezone, u.Metadata, u.FacebookId,
        UnixTime.FromMicros(u.CreateTime), UnixTime.FromMicros(u.UpdateTime));
}
