namespace Gemfall.Server.Storage;

/// <summary>Accounts and the devices that log into them (users, user_devices).</summary>
public interface IAccountStore
{
    Task<UserRow?> GetUserAsync(string id, CancellationToken ct);
    Task<UserRow?> FindUserByDeviceAsync(string deviceId, CancellationToken ct);
    Task<UserRow?> FindUserByFacebookAsync(string facebookId, CancellationToken ct);
    Task<IReadOnlyList<UserRow>> GetUsersAsync(IReadOnlyCollection<string> ids, IReadOnlyCollection<string> usernames, IReadOnlyCollection<string> facebookIds, CancellationToken ct);
    Task<IReadOnlyList<string>> GetDevicesAsync(string userId, CancellationToken ct);

    /// <summary>Creates the user and links the device in one transaction. Throws <see cref="UniqueViolationException"/>.</summary>
    Task CreateUserWithDeviceAsync(UserRow user, string deviceId, CancellationToken ct);

    /// <summary>Creates a user whose <see cref="UserRow.FacebookId"/> is set. Throws <see cref="UniqueViolationException"/>.</summary>
    Task CreateUserAsync(UserRow user, CancellationToken ct);

    /// <summary>Returns the updated user, or null when it does not exist. Throws <see cref="UniqueViolationException"/>.</summary>
    Task<UserRow?> UpdateUserAsync(string id, AccountChanges changes, long now, CancellationToken ct);
}
