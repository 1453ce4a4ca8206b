using System.Text.Json;
using Npgsql;

namespace Gemfall.Server.Storage;

/// <summary>LISTEN/NOTIFY between the server processes of one schema; each ignores what it sent itself.</summary>
public sealed class PostgresNotificationRelay(NpgsqlDataSource dataSource, ILogger logger) : INotificationRelay
{
    private readonly string _origin = Guid.NewGuid().ToString("N");
    private readonly CancellationTokenSource _stop = new();
    private string _channel = "";
    private Task _listening = Task.CompletedTask;

    public event Action<NotificationRow>? Received;

    /// <summary>Names this process in what it sends, so that it can pass over its own messages.</summary>
    internal string Origin => _origin;

    /// <summary>Raised for every best score that improved, in any process (payload: see <see cref="RankChannel"/>).</summary>
    internal event Action<string>? RankChanged;

    /// <summary>Raised when the listener reconnected: what was sent meanwhile is lost.</summary>
    internal event Action? Reconnected;

    /// <summary>Raised with the id of a user whose fields were changed, by any process (this one too).</summary>
    internal event Action<string>? UserChanged;

    /// <summary>True while the listener is connected, so that what the others send is heard.</summary>
    internal bool Listening => Volatile.Read(ref _connected) != 0;

    private int _connected;

    /// <summary>Where a change of a user's fields is announced, by the statement that makes it; the payload is the user's id.</summary>
    internal string UserChannel => _channel + "_users";

    /// <summary>Where the best-score upsert announces improved records, in the same transaction as the write.</summary>
    internal string RankChannel => _channel + "_ranks";

    public async Task StartAsync(CancellationToken ct)
    {
        await using (var connection = await dataSource.OpenConnectionAsync(ct))
        await using (var command = new NpgsqlCommand("SELECT current_schema()", connection))
        {
            var schema = (string?)await command.ExecuteScalarAsync(ct) ?? "public";
            // Only letters, digits and underscores reach the identifier.
            _channel = "gemfall_" + new string(schema.Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').ToArray()).ToLowerInvariant();
        }
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _listening = Task.Run(() => ListenAsync(ready, _stop.Token), CancellationToken.None);
        await ready.Task.WaitAsync(ct);
    }

    public async Task PublishAsync(NotificationRow n, CancellationToken ct)
    {
        var payload = JsonSerializer.Serialize(new RelayMessage(_origin, n.Id, n.UserId, n.Subject, n.Content, n.Code, n.SenderId, n.CreateTime, n.Persistent));
        await using var connection = await dataSource.OpenConnectionAsync(ct);
        await using var command = new NpgsqlCommand("SELECT pg_notify(@channel, @payload)", connection);
        command.Parameters.AddWithValue("channel", _channel);
        command.Parameters.AddWithValue("payload", payload);
        await command.ExecuteNonQueryAsync(ct);
    }

    private async Task ListenAsync(TaskCompletionSource ready, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await using var connection = await dataSource.OpenConnectionAsync(ct);
                connection.Notification += (_, e) =>
                {
                    if (e.Channel == _channel) OnNotification(e.Payload);
                    else if (e.Channel == UserChannel) UserChanged?.Invoke(e.Payload);
                    else RankChanged?.Invoke(e.Payload);
                };
                await using (var listen = new NpgsqlCommand($"LISTEN \"{_channel}\"; LISTEN \"{RankChannel}\"; LISTEN \"{UserChannel}\"", connection))
                {
                    await listen.ExecuteNonQueryAsync(ct);
                }
                if (!ready.TrySetResult()) Reconnected?.Invoke();
                Volatile.Write(ref _connected, 1);
                try
                {
                    while (!ct.IsCancellationRequested) await connection.WaitAsync(ct);
                }
                finally
                {
                    Volatile.Write(ref _connected, 0);
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception error)
            {
                logger.LogWarning(error, "Notification listener lost its connection; reconnecting");
                try { await Task.Delay(TimeSpan.FromSeconds(1), ct); } catch (OperationCanceledException) { return; }
            }
        }
    }

    private void OnNotification(string payload)
    {
        try
        {
            var m = JsonSerializer.Deserialize<RelayMessage>(payload);
            if (m is null || m.Origin == _origin) return;
            Received?.Invoke(new NotificationRow(m.Id, m.UserId, m.Subject, m.Content, m.Code, m.SenderId, m.CreateTime, m.Persistent));
        }
        catch (JsonException error)
        {
            logger.LogWarning(error, "Ignored a malformed relay message");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        try { await _listening; } catch (OperationCanceledException) { }
        _stop.Dispose();
    }
}
