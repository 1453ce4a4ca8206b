namespace com.tovikar;

/// <summary>The app's private key/value storage: small texts (the session token, the device id) that only this user may read.</summary>
public interface IProtectedStore
{
    string? GetString(string key);
    void SetString(string key, string value);
    void DeleteKey(string key);
}
