namespace com.tovikar;

/// <summary>Where a finished round's score stands with the server.</summary>
public enum RoundSendState
{
    /// <summary>In the outbox: sent, or to be sent again after a wait.</summary>
    Sending,
    /// <summary>The server took it.</summary>
    Sent,
    /// <summary>The server refused it (its message is kept); it is not sent again.</summary>
    Refused,
    /// <summary>Its week ended before the server took it.</summary>
    Expired,
}
