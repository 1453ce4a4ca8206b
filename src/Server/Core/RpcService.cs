using System.Text.Json;

namespace Gemfall.Server.Core;

/// <summary>The server's remote procedures, by id.</summary>
public sealed class RpcService(NotificationService notifications, Replays.ScoreReplays replays, Rounds.IssuedRounds rounds, Rounds.DailyBoard daily)
{
    public const string SendNotification = "send_notification";

    public async Task<string> CallAsync(string id, SessionClaims caller, string? payload, CancellationToken ct)
    {
        switch (id)
        {
            case SendNotification:
                var gift = GiftRequest.Parse(payload);
                // The player's own ranking row has no gift button: a gift to oneself is only a way to mint hearts.
                if (gift.UserId == caller.UserId) throw GameException.BadInput("A gift cannot be sent to oneself.");
                // The sender is whoever is signed in: a sender_id in the payload would let anyone send in another's name.
                var sent = await notifications.SendAsync(caller.UserId, gift.UserId, gift.Subject, gift.ContentJson, gift.Code, gift.Persistent, ct);
                return JsonSerializer.Serialize(new Dictionary<string, string> { ["notification_id"] = sent.Id });
            case Replays.ScoreReplays.GetReplay:
                return await replays.GetAsync(payload, ct);
            case Rounds.IssuedRounds.StartRound:
                return await rounds.StartAsync(caller.UserId, payload, ct);
            case Rounds.IssuedRounds.FinishRound:
                return await rounds.FinishAsync(caller.UserId, payload, ct);
            case Rounds.DailyBoard.Summary:
                return await daily.SummaryAsync(caller.UserId, ct);
            default:
                throw GameException.NotFound("RPC function not found.");
        }
    }
}
