/*
 * Lays out the card once and hands its changing parts to the TodaysBoardCard component on the same
 * object: three text rows that start empty, the play button with its caption, and a heart icon
 * that starts hidden. Build creates and wires the objects and returns that component; no figures
 * are worked out here.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The lobby's card of today's board, beside the start button: its figures and its own start button.</summary>
public static class TodaysBoardView
{
    public const string PlayButtonName = "DailyPlayButton";
    public static readonly Vector2 Size = new(300, 176);

    public static TodaysBoardCard Build(Transform canvas, Vector2 at, MainController controller)
    {
        var card = UiKit.Box(canvas, "TodaysBoard", UiKit.Panel, 20);
        card.raycastTarget = false;
        UiKit.Place(card, UiKit.Center, at, Size);
        var today = card.gameObject.AddComponent<TodaysBoardCard>();
        var c = card.transform;
        var title = UiKit.Label(c, "TodaysBoardTitle", "Today's board", 26, color: UiKit.Accent);
        title.bold = true;
        UiKit.Place(title, UiKit.Top, new Vector2(0, -6), new Vector2(Size.X - 20, 34));
        // The offsets step by 26, the height Line gives a row, so rows meet without gap or
        // overlap; change both together.
        today.timeLeftText = Line(c, "TodaysBoardTimeLeft", -38, UiKit.InkSoft);
        today.bestText = Line(c, "TodaysBoardBest", -64, UiKit.Ink);
        today.rankText = Line(c, "TodaysBoardRank", -90, UiKit.InkSoft);

        var play = UiKit.Button(c, PlayButtonName, TodaysBoardCard.FreeCaption, controller.loadDailyGameScene, UiKit.Good, 24);
        UiKit.Place(play, UiKit.Bottom, new Vector2(0, 10), new Vector2(Size.X - 28, 50));
        today.playButton = play;
        today.playCaption = play.GetComponentInChildren<Text>();
        // Icon turns off raycasts for the heart, so a press on it still reaches the button.
        var heart = PanelKit.Icon(play.transform, "DailyCostHeart", RoundArt.HeartIcon, new Vector2(1, 0.5f), new Vector2(-22, 0), 24);
        heart.gameObject.SetActive(false);
        today.costMark = heart.gameObject;
        return today;
    }

    static Text Line(Transform card, string name, float y, Color color)
    {
        var line = UiKit.Label(card, name, "", 19, color: color);
        line.minFontSize = 14;
        // Long text ends in an ellipsis rather than running past the card.
        line.ellipsis = true;
        UiKit.Place(line, UiKit.Top, new Vector2(0, y), new Vector2(Size.X - 24, 26));
        return line;
    }
}
