namespace Gemfall.Server.Core.Rounds;

/// <summary>Why a ranked score's round was refused: one message for each rule, shown to the player as they are
/// (without apostrophes, which the client library shows as their JSON escape).</summary>
public static class RoundRefusals
{
    public const string Offline = "a round played offline is not ranked";
    public const string Unknown = "round is not known to this server";
    public const string NotYours = "round was issued to another player";
    public const string Used = "round was already written";
    public const string OtherBoard = "round was issued for another leaderboard";
    public const string OtherPeriod = "round was issued before this period began";
    public const string OtherFinishedReplay = "replay is not the one its round finished with";
    public const string OtherFinishedScore = "score is not the one its round finished with";
    public const string OtherSeed = "replay was not played with the seed of its round";
    public const string OtherRound = "replay belongs to another round";
    public const string TooSoon = "round ended sooner than its game time after it was issued";
    public const string TooLate = "round ended too long after it was issued for its game time";
    public const string TooMany = "Too many rounds started this hour; try again later.";
}
