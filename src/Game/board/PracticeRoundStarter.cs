using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Starts the board shortly after the "Game" scene opens, standing in for the round timer's ready
/// countdown until the round has its own timer; the board only leaves Ready on a Start event.
/// </summary>
public class PracticeRoundStarter : Behaviour
{
    public float delaySeconds = 0.5f;

    protected override void Start() => Invoke(Publish, delaySeconds);

    void Publish() => TKEventManager.TriggerEvent(new TKGameEvent { type = TKGameEvent.GameType.Start });
}
