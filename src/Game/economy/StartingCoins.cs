namespace com.tovikar;

/// <summary>
/// The one place the starting currencies are set. A new player can afford a few hearts and an
/// extra-seconds offer; the display limits keep the lobby's header labels within their boxes.
/// </summary>
public static class StartingCoins
{
    public static GameCoinContainer Asset => new()
    {
        list =
        [
            new GameCoin("gold", value: 1000, maxValue: 99_999_999, maxShowValue: 9_999_999),
            new GameCoin("gem", value: 20, maxValue: 999_999, maxShowValue: 99_999),
        ],
    };
}
