/*
 * Signs players in and reads or changes their profiles, keeping no state between calls: the store
 * holds the accounts and TokenService issues the sessions. Both sign-in methods take the same
 * path: check the input, look for an account by its link, and only then create one through
 * CreateAsync. When two requests race to create the same account, the store's unique keys decide:
 * the loser gets null from CreateAsync and reads the winner's row. Refusals are thrown as
 * GameException.
 */
using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>Accounts: authentication by device or Facebook, reading and changing profiles.</summary>
public sealed class AccountService(IGameStore store, TokenService tokens, FacebookGraph graph, TimeProvider clock)
{
    /// <summary>
    /// Applies to the three lists together, duplicates included: 50 ids, 40 usernames and 11
    /// Facebook ids make 101 and are refused.
    /// </summary>
    public const int MaxUsersPerLookup = 100;

    // A value task: a returning player's login finishes without waiting, and then makes no task.
    public async ValueTask<IssuedSession> AuthenticateDeviceAsync(string? deviceId, bool create, string? username, IReadOnlyDictionary<string, string> vars, CancellationToken ct)
    {
        if (deviceId is null || deviceId.Length is < 10 or > 128) throw GameException.BadInput("Device ID must be 10 to 128 characters.");
        if (HasControl(deviceId)) throw GameException.BadInput("Device ID must not contain control characters.");
        // Checked before the lookup, so a bad name is refused even when the account exists and the
        // name would go unused.
        if (username is not null) UsernameRules.Validate(username);

        var existing = await store.FindUserByDeviceAsync(deviceId, ct);
        if (existing is not null) return tokens.Issue(false, existing.Id, existing.Username, vars);
        if (!create) throw GameException.NotFound("User account not found.");

        // The lambda binds the device id because CreateAsync may run the insert several times,
        // with a new row each time.
        var user = await CreateAsync(username, null, "", u => store.CreateUserWithDeviceAsync(u, deviceId, ct), ct);
        if (user is null)
        {
            // Another request registered this device at the same moment: that account is the one.
            user = await store.FindUserByDeviceAsync(deviceId, ct) ?? throw new GameException(ErrorCode.Internal, "Device link vanished.");
            // Passes false, as it was the other request that made the account.
            return tokens.Issue(false, user.Id, user.Username, vars);
        }
        return tokens.Issue(true, user.Id, user.Username, vars);
    }

    public async Task<IssuedSession> AuthenticateFacebookAsync(string? accessToken, bool create, string? username, IReadOnlyDictionary<string, string> vars, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(accessToken) || accessToken.Length > 2048) throw GameException.BadInput("Facebook access token is required.");
        if (username is not null) UsernameRules.Validate(username);

        var profile = await graph.GetProfileAsync(accessToken, ct) ?? throw GameException.Unauthenticated("Could not authenticate Facebook profile.");
        var existing = await store.FindUserByFacebookAsync(profile.Id, ct);
        if (existing is not null) return tokens.Issue(false, existing.Id, existing.Username, vars);
        if (!create) throw GameException.NotFound("User account not found.");

        // Hidden characters go first and the cut comes after, so they use up none of the 255. The
        // profile name becomes only the display name; without a given username one is generated.
        var user = await CreateAsync(username, profile.Id, Truncate(NameText.WithoutHidden(profile.Name), 255), u => store.CreateUserAsync(u, ct), ct);
        if (user is null)
        {
            user = await store.FindUserByFacebookAsync(profile.Id, ct) ?? throw new GameException(ErrorCode.Internal, "Facebook link vanished.");
            return tokens.Issue(false, user.Id, user.Username, vars);
        }
        return tokens.Issue(true, user.Id, user.Username, vars);
    }

    public async Task<AccountView> GetAccountAsync(string userId, CancellationToken ct)
    {
        // Read first, so an unknown id ends as NotFound and not as an account without devices.
        var user = await store.GetUserAsync(userId, ct) ?? throw GameException.NotFound("Account not found.");
        return new AccountView(user, await store.GetDevicesAsync(userId, ct));
    }

    public async Task UpdateAccountAsync(string userId, AccountChanges changes, CancellationToken ct)
    {
        if (changes.Username is not null) UsernameRules.Validate(changes.Username);
        Limit(changes.DisplayName, 255, "Display name");
        // Hidden characters are refused here, whereas AuthenticateFacebookAsync removes them from
        // the profile's name.
        if (changes.DisplayName is not null && NameText.HasHidden(changes.DisplayName)) throw GameException.BadInput("Display name must not contain control or format characters.");
        Limit(changes.AvatarUrl, 512, "Avatar URL");
        Limit(changes.LangTag, 18, "Language tag");
        Limit(changes.Location, 255, "Location");
        Limit(changes.Timezone, 255, "Timezone");
        try
        {
            _ = await store.UpdateUserAsync(userId, changes, UnixTime.NowMicros(clock), ct) ?? throw GameException.NotFound("Account not found.");
        }
        catch (UniqueViolationException)
        {
            // Any unique violation from the update lands here, whatever its key, and is reported
            // as a username clash.
            throw new GameException(ErrorCode.AlreadyExists, "Username is already in use.");
        }
    }

    public async Task<IReadOnlyList<UserRow>> GetUsersAsync(IReadOnlyCollection<string> ids, IReadOnlyCollection<string> usernames, IReadOnlyCollection<string> facebookIds, CancellationToken ct)
    {
        if (ids.Count + usernames.Count + facebookIds.Count > MaxUsersPerLookup) throw GameException.BadInput($"At most {MaxUsersPerLookup} users per request.");
        // ToArray runs the checks here, so an id that Ids.Require rejects throws before the store
        // is asked. Duplicates are dropped afterwards, by the value it returns.
        var validIds = ids.Select(id => Ids.Require(id, "user ID")).Distinct().ToArray();
        if (usernames.Any(u => u.Length is 0 or > UsernameRules.MaxLength)) throw GameException.BadInput("Invalid username.");
        if (facebookIds.Any(f => f.Length is 0 or > 128)) throw GameException.BadInput("Invalid Facebook ID.");
        return await store.GetUsersAsync(validIds, usernames.Distinct().ToArray(), facebookIds.Distinct().ToArray(), ct);
    }

    /// <summary>Creates the user; null when the device or Facebook link was taken meanwhile.</summary>
    private async Task<UserRow?> CreateAsync(string? username, string? facebookId, string displayName, Func<UserRow, Task> insert, CancellationToken ct)
    {
        // Taken once, so create and update time are equal and stay the same over retries.
        var now = UnixTime.NowMicros(clock);
        // Has no end condition: the loop leaves by return or throw. Only a clash of a generated
        // username goes round again, with a fresh id and the next attempt number; a unique
        // violation with an unlisted key passes to the caller.
        for (var attempt = 0; ; attempt++)
        {
            ct.ThrowIfCancellationRequested();
            var user = new UserRow(Ids.New(), username ?? UsernameRules.Generate(attempt), displayName, "", "en", "", "", "{}", facebookId, now, now);
            try
            {
                await insert(user);
                return user;
            }
            catch (UniqueViolationException e) when (e.Key is "device" or "facebook")
            {
                return null;
            }
            catch (UniqueViolationException e) when (e.Key == "username")
            {
                if (username is not null) throw new GameException(ErrorCode.AlreadyExists, "Username is already in use.");
                // Attempts count from 0, so the eighth clash in a row gives up.
                if (attempt >= 7) throw new GameException(ErrorCode.Internal, "Could not generate a unique username.");
            }
        }
    }

    /// <summary>
    /// Null passes unchecked, and so does an empty string. Length counts UTF-16 units, so most
    /// emoji count as two or more.
    /// </summary>
    private static void Limit(string? value, int max, string what)
    {
        if (value is null) return;
        if (value.Length > max) throw GameException.BadInput($"{what} must be at most {max} characters.");
        if (value.Any(char.IsControl)) throw GameException.BadInput($"{what} must not contain control characters.");
    }

    // The two ranges char.IsControl names, searched without a call per character: every login checks its device id.
    private static bool HasControl(string text) =>
        text.AsSpan().ContainsAnyInRange('\u0000', '\u001F') || text.AsSpan().ContainsAnyInRange('\u007F', '\u009F');

    private static string Truncate(string text, int max) => text.Length <= max ? text : text[..max];
}
