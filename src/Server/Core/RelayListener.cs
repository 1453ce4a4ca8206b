using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>Hands notifications that other server processes relay to this process's open sockets, for as long as the server runs.</summary>
public sealed class RelayListener(IGameStore store, LiveNotificationHub hub) : IHostedService
{
    // Subscribed at start rather than on the first request, so a socket opened first still gets relayed gifts.
    public Task StartAsync(CancellationToken cancellationToken)
    {
        store.Relay.Received += hub.Deliver;
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        store.Relay.Received -= hub.Deliver;
        return Task.CompletedTask;
    }
}
