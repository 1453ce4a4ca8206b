using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>A player's own account: the user and the devices linked to it.</summary>
public sealed record AccountView(UserRow User, IReadOnlyList<string> Devices);
