using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Gemfall.Server.Api;

/// <summary>
/// The game API's listening socket, accepting a connection only when the <see cref="ConnectionBudget"/>
/// has room for it. The check sits before the accept itself: a check after it comes too late, since
/// Kestrel accepts faster than it starts connections and every accepted one already holds a file.
/// </summary>
public sealed class BudgetedListenerFactory(IConnectionListenerFactory inner, ConnectionBudget budget) : IConnectionListenerFactory
{
    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new Listener(await inner.BindAsync(endpoint, cancellationToken), budget);

    private sealed class Listener(IConnectionListener inner, ConnectionBudget budget) : IConnectionListener
    {
        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            await budget.TakeAsync(cancellationToken);
            ConnectionContext? connection;
            try
            {
                connection = await inner.AcceptAsync(cancellationToken);
            }
            catch
            {
                budget.Give();
                throw;
            }
            if (connection is null) budget.Give();
            else connection.ConnectionClosed.Register(budget.Give);
            return connection;
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }
}
