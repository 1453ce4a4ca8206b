using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The result screen's line on the round's score: "Sending…" while it waits in the outbox, "Score
/// sent" once the server took it, the server's reason when it refused it. A round played offline
/// was never sent, and the line stays empty.
/// </summary>
public class ScoreSendLabel : Behaviour
{
    public const string SendingText = "Sending…";
    public const string SentText = "Score sent";
    public const string RefusedText = "Not ranked: ";
    public const string ExpiredText = "Not ranked: the board closed before the server took it";

    [Required] public Text statusText = null!;

    protected override void Update() => statusText.text = Describe(TKServerManager.Instance.lastRound);

    public static string Describe(RoundSend? round) => round switch
    {
        null => "",
        { state: RoundSendState.Sent } => SentText,
        { state: RoundSendState.Refused } => RefusedText + round.refusal,
        { state: RoundSendState.Expired } => ExpiredText,
        _ => SendingText,
    };
}
