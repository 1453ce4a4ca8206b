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

        var word = UiKit.Label(hud, "ComboWord", "Sweet!", 64, color: Color.Hex("#FF7AD9"));
        word.bold = true;
        word.shadow = new Color(0.1f, 0, 0.2f, 0.8f);
        UiKit.Place(word, Right, new Vector2(-24, -70), new Vector2(300, 90));
        feel.comboWord = word;

        // The score label keeps the exact value; a twin over it counts up to it.
        var exact = hud.Find("ScoreCard")?.Find("ScoreText")?.GetComponent<Text>();
        if (exact is not null)
        {
            var shown = UiKit.Label(exact.transform.parent!, "ScoreCounter", "0", exact.fontSize, exact.alignment, exact.color);
            shown.bold = true;
            var rt = (RectTransform)shown.transform;
            var from = (RectTransform)exact.transform;
            rt.Place(from.anchorMin, from.anchoredPosition, from.sizeDelta);
            exact.enabled = false;
            var counter = shown.gameObject.AddComponent<CountingLabel>();
            counter.source = exact;
            counter.shown = shown;
            counter.seconds = 0.5f;
        }
        feel.scoring = scoring;
    }
}
