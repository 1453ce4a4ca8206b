/*
 * Relays bytes between loopback clients and a target server, and can cut that path on demand. The
 * constructor starts an accept loop, which hands each accepted client to its own relay task; the
 * relay connects outward and copies both ways until one side ends. The shut flag and the set of
 * open sockets are shared: closing the gate sets the flag for newcomers and closes the sockets in
 * the set, which ends their copies. Clients must connect to the gate's own port instead of the
 * target's.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Gemfall.Server.Tests.Support;

/// <summary>
/// A loopback relay in front of a database server that a test can shut: while shut, open connections are cut and new
/// ones are closed at once, as when the database is stopped, without stopping the one all tests share.
/// </summary>
public sealed class TcpGate : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string _targetHost;
    private readonly int _targetPort;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Used as a concurrent set: only the keys matter. Both ends of a relay are entered, so closing
    /// the keys cuts the client's side and the server's side.
    /// </summary>
    private readonly ConcurrentDictionary<TcpClient, byte> _open = new();
    private readonly Task _accepting;
    private volatile bool _shut;

    public TcpGate(string targetHost, int targetPort)
    {
        _targetHost = targetHost;
        _targetPort = targetPort;
        _listener.Start();
        // The loop runs on this thread until its first wait, so the listener must already be
        // started and the target fields set.
        _accepting = AcceptLoopAsync();
    }

    /// <summary>
    /// Port 0 was requested, so the real number exists only once the listener has started.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public void Shut()
    {
        // The flag goes up before the sockets are closed, so a client that reconnects as soon as
        // it is cut finds the gate already shut.
        _shut = true;
        foreach (var client in _open.Keys) client.Close();
    }

    public void Open() => _shut = false;

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                // Cancelling the token or stopping the listener makes this wait throw, which is
                // the normal way out of the loop.
                inbound = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception error) when (error is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            if (_shut)
            {
                // Lingering for zero seconds makes the close reset the connection instead of
                // ending it gracefully.
                inbound.Client.LingerState = new LingerOption(true, 0);
                inbound.Close();
                continue;
            }
            // Not awaited, so one long connection does not hold up the next accept; the relay
            // handles its own connection errors.
            _ = RelayAsync(inbound);
        }
    }

    private async Task RelayAsync(TcpClient inbound)
    {
        using var outbound = new TcpClient();
        _open[inbound] = 0;
        _open[outbound] = 0;
        try
        {
            await outbound.ConnectAsync(_targetHost, _targetPort, _stop.Token);
            var a = inbound.GetStream();
            var b = outbound.GetStream();
            // The first direction to finish, or to fail, ends the relay: WhenAny does not rethrow
            // a copy's error, and leaving the method closes both sockets.
            await Task.WhenAny(a.CopyToAsync(b, _stop.Token), b.CopyToAsync(a, _stop.Token));
        }
        catch (Exception error) when (error is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            _open.TryRemove(inbound, out _);
            _open.TryRemove(outbound, out _);
            inbound.Close();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling and stopping come first so that the accept loop can end; it is awaited before
        // the token source it reads is disposed.
        await _stop.CancelAsync();
        _listener.Stop();
        Shut();
        await _accepting;
        _stop.Dispose();
    }
}
