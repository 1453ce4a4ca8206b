using System.Globalization;
using System.Text;
using System.Threading.Channels;
using Npgsql;

namespace Gemfall.Server.Storage;

/// <summary>
/// Tells the other processes of improved records: whatever gathered while the last notification was sent goes out
/// together, as few NOTIFYs as fit, from one connection, so that writers never queue for PostgreSQL's notification lock.
/// </summary>
internal sealed class RankPublisher : IAsyncDisposable
{
    // PostgreSQL refuses payloads of 8000 bytes or more.
    private const int MaxPayload = 7000;

    private readonly Channel<LeaderboardRow> _rows = Channel.CreateUnbounded<LeaderboardRow>(new UnboundedChannelOptions { SingleReader = true });
    private readonly NpgsqlDataSource _dataSource;
    private readonly Func<string> _channel;
    private readonly ILogger _logger;
    private readonly Task _sending;

    private readonly string _origin;

    /// <summary>Each payload starts with a line naming <paramref name="origin"/>, then one line per record.</summary>
    public RankPublisher(NpgsqlDataSource dataSource, Func<string> channel, string origin, ILogger logger)
    {
        _origin = origin;
        _dataSource = dataSource;
        _channel = channel;
        _logger = logger;
        _sending = Task.Run(SendLoopAsync);
    }

    public void Add(LeaderboardRow row) => _rows.Writer.TryWrite(row);

    private async Task SendLoopAsync()
    {
        var payload = new StringBuilder();
        while (await _rows.Reader.WaitToReadAsync())
        {
            payload.Append(_origin).Append('\n');
            var payloads = new List<string>();
            while (_rows.Reader.TryRead(out var row))
            {
                var line = string.Create(CultureInfo.InvariantCulture,
                    $"{row.LeaderboardId}\t{row.ExpiryTime}\t{row.OwnerId}\t{row.Score}\t{row.Subscore}\t{row.UpdateTime}\n");
                if (payload.Length + line.Length > MaxPayload)
                {
                    payloads.Add(payload.ToString());
                    payload.Clear().Append(_origin).Append('\n');
                }
                payload.Append(line);
            }
            if (payload.Length > _origin.Length + 1) payloads.Add(payload.ToString());
            payload.Clear();
            try
            {
                await using var connection = await _dataSource.OpenConnectionAsync();
                await using var batch = new NpgsqlBatch(connection);
                foreach (var text in payloads)
                {
                    var command = new NpgsqlBatchCommand("SELECT pg_notify($1, $2)");
                    command.Parameters.Add(new NpgsqlParameter { Value = _channel() });
                    command.Parameters.Add(new NpgsqlParameter { Value = text });
                    batch.BatchCommands.Add(command);
                }
                await batch.ExecuteNonQueryAsync();
            }
            catch (Exception error)
            {
                // The others' indexes miss these until they load again; they reload periodically for this reason.
                _logger.LogWarning(error, "Could not tell other processes of {Count} improved records", payloads.Count);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _rows.Writer.TryComplete();
        await _sending;
    }
}
