namespace com.tovikar;

/// <summary>A picture's host is on the player's own machine or network; nothing was sent to it.</summary>
public sealed class AddressRefusedException(string host)
    : IOException($"{host} is on this machine or its local network; only public addresses are loaded")
{
    public string host { get; } = host;
}
