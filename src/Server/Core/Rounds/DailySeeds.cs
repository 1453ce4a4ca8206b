using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Gemfall.Server.Core.Rounds;

/// <summary>
/// The seed of each UTC day's board: a keyed hash of the date under a key derived from the server's secret, so
/// every player gets the same board all day and nobody can work out tomorrow's before it starts.
/// </summary>
public sealed class DailySeeds
{
    private readonly byte[] _key;

    public DailySeeds(byte[] serverSecret) =>
        // A key of its own, so the token signing key is never used for a second purpose.
        _key = HMACSHA256.HashData(serverSecret, Encoding.UTF8.GetBytes("gemfall daily board seeds"));

    /// <summary>The day's name as the wire gives it: "2027-01-02".</summary>
    public static string Day(DateTimeOffset now) => now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The seed of the UTC day that contains <paramref name="now"/>, below 2^53 as every issued seed is.</summary>
    public long For(DateTimeOffset now) =>
        BitConverter.ToInt64(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(Day(now))), 0) & ((1L << 53) - 1);
}
