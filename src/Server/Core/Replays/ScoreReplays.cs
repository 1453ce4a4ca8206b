using System.Text.Json;
using Gemfall.Server.Core.Rounds;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Core.Replays;

/// <summary>
/// Scores with their rounds: a score write carries the round's replay as base64 under "replay" in
/// the record's metadata. With verification on, the score is written only when playing the replay
/// gives exactly that score and its round, named under "round_id", is one this server issued to the
/// writer and keeps the round's rules (<see cref="IssuedRounds"/>); the replay is kept beside the
/// owner's best record (not in its metadata, so ranking pages stay small) and handed out by "get_replay".
/// With no issued rounds given, a checked score is checked by its replay alone (benchmarks only).
/// </summary>
public sealed class ScoreReplays(LeaderboardService leaderboards, IssuedRounds? rounds, IGameStore store, TimeProvider clock, ReplayVerifier? verifier = null)
{
    public const string GetReplay = "get_replay";
    public const string MetadataKey = "replay";
    /// <summary>Compressed bytes of the largest replay accepted (the game's own bound).</summary>
    public const int MaxReplayBytes = 48 * 1024;

    public const string ScoreMismatch = "score does not match its replay";

    public bool Verifying => verifier is not null;

    public async Task<LeaderboardRow> WriteAsync(string leaderboardId, string ownerId, string username, long score, long subscore, string? metadata, CancellationToken ct)
    {
        var (replay, roundId, rest) = Split(metadata);
        if (verifier is null)
            return await leaderboards.WriteAsync(leaderboardId, ownerId, username, score, subscore, rest, replay is null ? null : Convert.ToBase64String(replay), roundId: null, ct);

        var board = LeaderboardCatalog.Get(leaderboardId);
        if (replay is null) throw GameException.BadInput("score has no replay");
        // What is cheap to refuse is refused before the replay takes a place in the queue: the record's own
        // fields, then its round (a stolen, used or old round never waits for a checker).
        LeaderboardService.CheckRecord(score, subscore, rest);
        if (subscore != 0) throw GameException.BadInput(ScoreMismatch);
        var arrived = clock.GetUtcNow();
        var round = rounds is null ? null : await rounds.CheckBeforeReplayAsync(board, ownerId, roundId, replay, score, arrived, ct);
        var verdict = await verifier.VerifyAsync(ownerId, replay, ct);
        switch (verdict.Status)
        {
            case ReplayStatus.OtherRules: throw GameException.BadInput("replay was recorded under other rules");
            case ReplayStatus.Malformed: throw GameException.BadInput("replay is not readable");
            case ReplayStatus.OverBudget: throw GameException.BadInput("replay took too long to play");
            case ReplayStatus.NotEnded: throw GameException.BadInput("replay does not end where it says");
            case ReplayStatus.ExtraSecondsTwice: throw GameException.BadInput("replay takes the extra seconds more than once");
            case ReplayStatus.ExtraSecondsNotOffered: throw GameException.BadInput("replay takes the extra seconds when they are not offered");
            case ReplayStatus.PastTimeBound: throw GameException.BadInput("replay lasts longer than its round may");
            case ReplayStatus.PauseNotOffered: throw GameException.BadInput("replay pauses when its round cannot be paused");
            case ReplayStatus.Ended when verdict.Score != score || subscore != 0: throw GameException.BadInput(ScoreMismatch);
        }
        if (round is not null) rounds!.CheckReplay(round, verdict.Seed, verdict.RoundId, verdict.GameSeconds, arrived);
        try
        {
            // The record, its replay and the round marked used commit together: a crash keeps all or none.
            return await leaderboards.WriteAsync(leaderboardId, ownerId, username, score, subscore, rest, Convert.ToBase64String(replay), round?.RoundId, ct);
        }
        catch (RoundUsedException)
        {
            // Another write of the same round, checked alongside this one, committed first.
            throw GameException.BadInput(RoundRefusals.Used);
        }
    }

    /// <summary>The "get_replay" procedure: {"owner_id", optional "leaderboard_id"} in, {"replay", "owner_id"} out, 404 when the owner's record this week has none.</summary>
    public async Task<string> GetAsync(string? payload, CancellationToken ct)
    {
        string? owner = null, boardId = null;
        try
        {
            using var json = JsonDocument.Parse(string.IsNullOrEmpty(payload) ? "{}" : payload);
            if (json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("owner_id", out var o) && o.ValueKind == JsonValueKind.String)
                owner = o.GetString();
            // The weekly board unless another is named ("lb_daily": today's board).
            if (json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("leaderboard_id", out var b) && b.ValueKind == JsonValueKind.String)
                boardId = b.GetString();
        }
        catch (JsonException)
        {
            throw GameException.BadInput("Payload must be a JSON object.");
        }
        owner = Ids.Require(owner, "owner ID");
        var board = LeaderboardCatalog.Get(boardId ?? LeaderboardCatalog.Weekly);
        var replay = await store.GetReplayAsync(board.Id, board.PeriodEnd(clock.GetUtcNow()).ToUnixTimeSeconds(), owner, ct)
            ?? throw GameException.NotFound("No replay of this record.");
        return JsonSerializer.Serialize(new Dictionary<string, string> { [MetadataKey] = replay, ["owner_id"] = owner });
    }

    /// <summary>The replay's bytes, the round's id and the metadata without them.</summary>
    private static (byte[]? replay, string? roundId, string? rest) Split(string? metadata)
    {
        if (string.IsNullOrEmpty(metadata)
            || (!metadata.Contains($"\"{MetadataKey}\"", StringComparison.Ordinal) && !metadata.Contains($"\"{IssuedRounds.MetadataKey}\"", StringComparison.Ordinal)))
            return (null, null, metadata);
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(metadata);
        }
        catch (JsonException)
        {
            throw GameException.BadInput("Metadata must be a JSON object.");
        }
        using (json)
        {
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, null, metadata);
            byte[]? replay = null;
            if (root.TryGetProperty(MetadataKey, out var value)
                && (value.ValueKind != JsonValueKind.String || value.GetString()!.Length > (MaxReplayBytes + 2) / 3 * 4 || !value.TryGetBytesFromBase64(out replay)))
                throw GameException.BadInput("replay must be base64 of at most " + MaxReplayBytes + " bytes");
            string? roundId = null;
            if (root.TryGetProperty(IssuedRounds.MetadataKey, out var round) && round.ValueKind != JsonValueKind.Null)
            {
                if (round.ValueKind != JsonValueKind.String) throw GameException.BadInput("round_id must be a string");
                JsonText.RequireWellFormed(round);
                roundId = round.GetString();
            }
            using var rest = new MemoryStream();
            using (var w = new Utf8JsonWriter(rest))
            {
                w.WriteStartObject();
                foreach (var p in root.EnumerateObject())
                    if (p.Name != MetadataKey && p.Name != IssuedRounds.MetadataKey) p.WriteTo(w);
                w.WriteEndObject();
            }
            return (replay, roundId, System.Text.Encoding.UTF8.GetString(rest.ToArray()));
        }
    }
}
