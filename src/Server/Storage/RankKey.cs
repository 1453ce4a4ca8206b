using System.Globalization;

namespace Gemfall.Server.Storage;

/// <summary>
/// Where one record sits in rank order: higher score first, then higher subscore, then the earlier write, then the
/// owner id. Owner ids are lower-case UUIDs, held as 128-bit numbers, whose order is the order of their text.
/// </summary>
public readonly record struct RankKey(long Score, long Subscore, long UpdateTime, UInt128 Owner) : IComparable<RankKey>
{
    /// <summary>Negative when this record ranks ahead of <paramref name="other"/>.</summary>
    public int CompareTo(RankKey other)
    {
        if (Score != other.Score) return Score > other.Score ? -1 : 1;
        if (Subscore != other.Subscore) return Subscore > other.Subscore ? -1 : 1;
        if (UpdateTime != other.UpdateTime) return UpdateTime < other.UpdateTime ? -1 : 1;
        return Owner.CompareTo(other.Owner);
    }

    public string OwnerId => FormatOwner(Owner);

    /// <summary>False for an owner id that is not a UUID in its usual text form.</summary>
    public static bool TryParseOwner(string ownerId, out UInt128 owner)
    {
        owner = default;
        if (ownerId.Length != 36 || ownerId[8] != '-' || ownerId[13] != '-' || ownerId[18] != '-' || ownerId[23] != '-') return false;
        Span<char> hex = stackalloc char[32];
        var at = 0;
        foreach (var c in ownerId)
        {
            if (c == '-') continue;
            // Upper-case digits would sort apart from their text; the server only stores lower case.
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f'))) return false;
            if (at == 32) return false;
            hex[at++] = c;
        }
        return at == 32 && UInt128.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out owner);
    }

    public static string FormatOwner(UInt128 owner)
    {
        var hex = owner.ToString("x32", CultureInfo.InvariantCulture);
        return string.Create(36, hex, static (span, h) =>
        {
            h.AsSpan(0, 8).CopyTo(span);
            span[8] = '-';
            h.AsSpan(8, 4).CopyTo(span[9..]);
            span[13] = '-';
            h.AsSpan(12, 4).CopyTo(span[14..]);
            span[18] = '-';
            h.AsSpan(16, 4).CopyTo(span[19..]);
            span[23] = '-';
            h.AsSpan(20, 12).CopyTo(span[24..]);
        });
    }
}
