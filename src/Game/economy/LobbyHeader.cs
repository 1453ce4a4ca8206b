using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The lobby's header: gold, gems, hearts and the time to the next heart, each in a pill with its
/// icon. The labels are the managers' own (they redraw them on "GameCoin" and, once a second, on
/// "Heart"); beside each value an empty slot is kept for the shop's "+" button.
/// </summary>
public class LobbyHeader : Behaviour
{
    public Text? GoldText;
    public Text? GemText;
    public Text? HeartNumText;
    public Text? HeartTimeText;
    /// <summary>Where the shops put their "+" buttons, at the right end of each pill.</summary>
    public RectTransform? GoldPlusSlot;
    public RectTransform? GemPlusSlot;
    public RectTransform? HeartPlusSlot;

    public const float Height = 104;
}
