using com.tovikar;
using Gemfall.Testing;

namespace Gemfall.Bench.Replay;

/// <summary>Real rounds to check: played by the tests' bot, some with pauses and the extra seconds, as the server receives them.</summary>
public static class BotRounds
{
    public static RecordedRound[] Play(int count) =>
        Enumerable.Range(1, count).Select(seed => RoundBot.PlayAlone(seed, pauses: seed % 2 == 0, takeExtraSeconds: seed % 2 == 0)).ToArray();

    public static string Metadata(RecordedRound round) => ReplayMetadata.Of(round.Replay);
}
