using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>The caller's own account: the user and the device ids linked to it.</summary>
public sealed record WireAccount(WireUser User, IReadOnlyList<string> Devices)
{
    public static WireAccount From(AccountView account) => new(WireUser.From(account.User), account.Devices);
}
