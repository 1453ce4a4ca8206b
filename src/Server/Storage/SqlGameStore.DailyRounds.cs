namespace Gemfall.Server.Storage;

// How many rounds of a kind an owner was issued since a moment: the daily board's attempts of the day.
public abstract partial class SqlGameStore
{
    public async Task<int> CountRoundsAsync(string ownerId, string kind, long since, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT COUNT(*) FROM issued_rounds WHERE owner_id = @owner AND kind = @kind AND issued_at >= @since",
            ("owner", ownerId), ("kind", kind), ("since", since));
        return Convert.ToInt32(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }
}
