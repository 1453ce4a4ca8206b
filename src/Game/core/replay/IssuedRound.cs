using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// A round the server issued ("start_round"): its id, the seed the server chose and when. The
/// online client leaves it here before the round's scene loads; the round's recorder takes it on
/// its first frame, so a round plays with an issued seed at most once. A daily round ("daily": the
/// seed of the UTC day) also knows which attempt of the day it is for the player.
/// </summary>
public sealed record IssuedRound(string roundId, long seed, long issuedAt, string kind, int attempt = 0)
{
    public const string DailyKind = "daily";

    public bool daily => kind == DailyKind;

    static IssuedRound? _next;

    static IssuedRound() => World.Resetting += () => _next = null;

    /// <summary>The round the next round's scene plays; null plays it offline.</summary>
    public static void Offer(IssuedRound? round) => _next = round;

    /// <summary>The round offered for this one, once; null when there is none.</summary>
    public static IssuedRound? Take()
    {
        var round = _next;
        _next = null;
        return round;
    }
}
