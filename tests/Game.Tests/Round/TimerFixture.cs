/*
 * Builds a small scene in code, so that timer tests need neither the board nor the game's own
 * scene. The constructor registers a builder under the name "Timer", loads it and runs one frame;
 * the builder creates the widgets, assigns them to the two managers and then calls the test's
 * extra step.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Round;

/// <summary>A scene with the round timer, the combo score and the widgets they drive, nothing else.</summary>
public sealed class TimerFixture
{
    public TimeManager Timer = null!;
    public ComboScoreManager Combo = null!;
    /// <summary>
    /// Two separate instances, so a test can tell by reference which one the pause button shows.
    /// </summary>
    public readonly Sprite PauseSprite = Sprite.FromTexture(new Texture2D(2, 2) { name = "pause" });
    public readonly Sprite PlaySprite = Sprite.FromTexture(new Texture2D(2, 2) { name = "play" });

    public TimerFixture(Action<TimerFixture>? extra = null)
    {
        World.Scenes.Register("Timer", _ =>
        {
            var canvas = GameObject.CreateUi("Canvas");
            canvas.AddComponent<Canvas>();
            Text Label(string name, bool active = true)
            {
                var go = GameObject.CreateUi(name, canvas.transform);
                go.SetActive(active);
                return go.AddComponent<Text>();
            }
            // Shared by the calls to Btn, which place the buttons at 150, 300 and 450. The spacing
            // keeps them apart, so a click at one button's centre does not land on its neighbour.
            float x = 0;
            Button Btn(string name, bool active)
            {
                var go = GameObject.CreateUi(name, canvas.transform);
                ((RectTransform)go.transform).Place(new(0, 0), new(x += 150, 50), new(100, 100));
                go.SetActive(active);
                go.AddComponent<Image>().sprite = PauseSprite;
                return go.AddComponent<Button>();
            }
            Timer = new GameObject("TimeManager").AddComponent<TimeManager>();
            Timer.timeText = Label("TimeText");
            Timer.readyTimeText = Label("ReadyText");
            Timer.PauseText = Label("PauseText", active: false);
            Timer.LastPangText = Label("LastPangText", active: false);
            var bar = GameObject.CreateUi("TimeBar", canvas.transform);
            Timer.timeBar = bar.AddComponent<Slider>();
            Timer.PauseButton = Btn("PauseButton", true);
            // Clicks made through UiInput reach the timer by this listener.
            Timer.PauseButton.onClick.AddListener(Timer.togglePause);
            Timer.LobbyButton = Btn("LobbyButton", false);
            Timer.OptionButton = Btn("OptionButton", false);
            Timer.PauseButtonSprite = PauseSprite;
            Timer.PlayButtonSprite = PlaySprite;

            Combo = new GameObject("ComboScoreManager").AddComponent<ComboScoreManager>();
            Combo.scoreText = Label("ScoreText");
            Combo.comboText = Label("ComboText");
            Combo.comboText.enabled = false;
            Combo.comboText.gameObject.AddComponent<Animator>().pulseParameter = ComboScoreManager.WarningParameter;
            // Runs last, when Timer, Combo and their widgets are set, so the callback may use them
            // all.
            extra?.Invoke(this);
        });
        // The builder runs during the load, so the fields declared with null! are filled before
        // the constructor returns.
        World.Scenes.LoadScene("Timer");
        World.Step(1f / 60f);
    }

    public Text Ready => Timer.readyTimeText!;
    public Text Banner => Timer.LastPangText!;
}
