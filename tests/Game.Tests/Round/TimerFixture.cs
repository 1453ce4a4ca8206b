using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Round;

/// <summary>A scene with the round timer, the combo score and the widgets they drive, nothing else.</summary>
public sealed class TimerFixture
{
    public TimeManager timer = null!;
    public ComboScoreManager combo = null!;
    public readonly Sprite pauseSprite = Sprite.FromTexture(new Texture2D(2, 2) { name = "pause" });
    public readonly Sprite playSprite = Sprite.FromTexture(new Texture2D(2, 2) { name = "play" });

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
            float x = 0;
            Button Btn(string name, bool active)
            {
                var go = GameObject.CreateUi(name, canvas.transform);
                ((RectTransform)go.transform).Place(new(0, 0), new(x += 150, 50), new(100, 100));
                go.SetActive(active);
                go.AddComponent<Image>().sprite = pauseSprite;
                return go.AddComponent<Button>();
            }
            timer = new GameObject("TimeManager").AddComponent<TimeManager>();
            timer.timeText = Label("TimeText");
            timer.readyTimeText = Label("ReadyText");
            timer.PauseText = Label("PauseText", active: false);
            timer.LastPangText = Label("LastPangText", active: false);
            var bar = GameObject.CreateUi("TimeBar", canvas.transform);
            timer.timeBar = bar.AddComponent<Slider>();
            timer.PauseButton = Btn("PauseButton", true);
            timer.PauseButton.onClick.AddListener(timer.togglePause);
            timer.LobbyButton = Btn("LobbyButton", false);
            timer.OptionButton = Btn("OptionButton", false);
            timer.PauseButtonSprite = pauseSprite;
            timer.PlayButtonSprite = playSprite;

            combo = new GameObject("ComboScoreManager").AddComponent<ComboScoreManager>();
            combo.scoreText = Label("ScoreText");
            combo.comboText = Label("ComboText");
            combo.comboText.enabled = false;
            combo.comboText.gameObject.AddComponent<Animator>().pulseParameter = ComboScoreManager.WarningParameter;
            extra?.Invoke(this);
        });
        World.Scenes.LoadScene("Timer");
        World.Step(1f / 60f);
    }

    public Text ready => timer.readyTimeText!;
    public Text banner => timer.LastPangText!;
}
