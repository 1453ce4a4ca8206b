using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Asks for the mail once when its scene starts; what remains of that is the session check, which may log the player in again.</summary>
public class TKInAppManager : Behaviour
{
    protected override void Start() => OnlineWork.Start(() => TKServerManager.Instance.receiveMessageAsync(), "Mail check");
}
