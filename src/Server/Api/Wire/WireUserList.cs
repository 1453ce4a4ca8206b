using Gemfall.Server.Storage;

namespace Gemfall.Server.Api;

/// <summary>The answer to a lookup of users.</summary>
public sealed record WireUserList(IReadOnlyList<WireUser> Users)
{
    public static WireUserList From(IReadOnlyList<UserRow> users) => new(users.Select(WireUser.From).ToArray());
}
