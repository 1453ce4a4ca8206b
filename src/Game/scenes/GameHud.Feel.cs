using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

// The round's feedback: the counting score, the combo words, and what animates the timer and banners.
public static partial class GameHud
{
    static void BuildFeel(Transform hud, TimeManager timer, ComboScoreManager scoring)
    {
        var feel = new GameObject("RoundFeel").AddComponent<RoundFeel>();
        feel.timer = timer;
        feel.timeText = timer.timeText;
        feel.readyText = timer.readyTimeText;
        feel.bannerText = timer.LastPangText;
        feel.bannerRibbon = timer.LastPangText?.transform.parent?.Find("LastPangTextRibbon")?.GetComponent<Image>();
        new GameObject("RoundMusicBuild").AddComponent<RoundMusicBuild>().timer = timer;

        var word = UiKit.Label(hud, "ComboWord", "Sweet!", 64, color: Color.Hex("#FF7AD9"));
        word.bold = true;
        word.shadow = new Color(0.1f, 0, 0.2f, 0.8f);
        UiKit.Place(word, Right, new Vector2(-24, -70), new Vector2(300, 90));
        feel.comboWord = word;

        // The score label keeps the exact value; a twin over it counts up to it.
        if (scoring.scoreText is { } exact) CountingLabel.Twin(exact, 0.5f);
        feel.scoring = scoring;
    }
}
