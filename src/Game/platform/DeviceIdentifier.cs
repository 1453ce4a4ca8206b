namespace com.tovikar;

/// <summary>
/// The device's unique identifier: made once per install and profile (each profile has its own
/// data folder) and kept in the protected store, so a second profile on the same machine is a
/// second player.
/// </summary>
public static class DeviceIdentifier
{
    public const string PrefKeyName = "device.id";

    public static string Get(IProtectedStore? store = null)
    {
        store ??= ProtectedStore.current;
        var id = store.GetString(PrefKeyName);
        if (IsWellFormed(id)) return id!;
        id = "gemfall-" + Guid.NewGuid().ToString("N");
        store.SetString(PrefKeyName, id);
        return id;
    }

    // The server takes device ids of 10 to 128 characters; anything else in the file was not written by us.
    static bool IsWellFormed(string? id) => id is { Length: >= 10 and <= 128 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');
}
