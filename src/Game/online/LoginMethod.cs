namespace com.tovikar;

/// <summary>How the current account logged in, and so how a silent re-login is done.</summary>
public enum LoginMethod
{
    DeviceId = 0,
    Facebook = 1,
}
