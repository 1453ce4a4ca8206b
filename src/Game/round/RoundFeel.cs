/*
 * Turns the state of the round into motion, colour and sound by polling. Each frame Update runs
 * four steps, and each compares the timer, a label's text or the combo with what it remembered
 * from the frame before. A change restarts an age counter or plays a sound, and the scales and
 * fades follow from the ages and the timer's counters. The steps test for the exact texts "GO!"
 * and "Last Pang!" that TimeManager writes, so both classes must change them together.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The round's feedback around the board, read from the timer and the scoring each frame: countdown
/// ticks and "GO!" with a punch, the time pulsing red and ticking in the last 10 s, the time-over and
/// last-pang banner swinging in and out with their sounds, and a big word at combos 3, 5, 8, 12 and
/// 20. It changes only how things look and sound, never the round.
/// </summary>
public class RoundFeel : Behaviour
{
    public TimeManager? timer;
    public ComboScoreManager? scoring;
    public Text? timeText;
    public Text? readyText;
    public Text? bannerText;
    /// <summary>The ribbon behind the banner, faded with it.</summary>
    public Image? bannerRibbon;
    public Text? comboWord;

    public static readonly (int combo, string word)[] ComboWords =
    [
        (3, "Sweet!"), (5, "Brilliant!"), (8, "Dazzling!"), (12, "Gemtastic!"), (20, "Unstoppable!"),
    ];

    public const float RedBelowSeconds = 10f;
    public static readonly Color Red = Color.Hex("#FF4D5E");
    const float WordSeconds = 1.1f, PunchSeconds = 0.35f;

    string? _ready, _banner;
    /// <summary>
    /// The ready and word ages start at full length, which means finished, so no word animates
    /// before the first change.
    /// </summary>
    float _readyAge = PunchSeconds, _bannerAge, _wordAge = WordSeconds;
    int _lastCombo, _lastSecond = -1;
    bool _timedOut;
    Color _timeColor = Color.white;
    Color _ribbonColor;

    public bool timeIsRed { get; private set; }

    protected override void Start()
    {
        // Clock and Banner overwrite these colours every frame, so the starting ones are kept to
        // return to and to fade from.
        if (timeText is not null) _timeColor = timeText.color;
        if (bannerRibbon is not null) _ribbonColor = bannerRibbon.color;
        if (comboWord is not null) comboWord.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Countdown(dt);
        Clock();
        Banner(dt);
        Combo(dt);
    }

    void Countdown(float dt)
    {
        if (readyText is null || !readyText.gameObject.activeInHierarchy) return;
        // A label rewritten with the same text must not restart the punch; the reference test only
        // spares a string comparison.
        if (!ReferenceEquals(_ready, readyText.text) && _ready != readyText.text)
        {
            _ready = readyText.text;
            _readyAge = 0;
            GameSound.Play(_ready == "GO!" ? SoundCue.Go : SoundCue.CountdownTick);
        }
        _readyAge += dt;
        float t = Math.Clamp(_readyAge / PunchSeconds, 0f, 1f);
        float s = 1f + 0.5f * (1f - t) * (1f - t);
        // "GO!" shrinks away in its last 0.2 s
        if (_ready == "GO!" && timer is not null) s *= Math.Clamp((timer.GameReadyCountTime + 1f) / 0.2f, 0f, 1f);
        readyText.transform.localScale = new Vector3(s, s, 1);
    }

    void Clock()
    {
        if (timer is null || timeText is null) return;
        float left = timer.secondsLeft;
        bool red = timer.ready && !timer.timedOut && left > 0 && left <= RedBelowSeconds;
        timeIsRed = red;
        if (!red)
        {
            timeText.color = _timeColor;
            timeText.transform.localScale = Vector3.One;
            _lastSecond = -1;
            return;
        }
        // Rounding up makes 9.3 s left count as second 10, with a phase of 0.7 below; the phase
        // restarts near 0 at each turn.
        int second = (int)MathF.Ceiling(left);
        if (second != _lastSecond)
        {
            // Entering the red phase only records the second, so the first tick comes at the next
            // turn.
            if (_lastSecond >= 0) GameSound.Play(SoundCue.LastSecondsTick);
            _lastSecond = second;
        }
        // a beat per second: swell and flush at the turn of each second, then settle
        float phase = second - left;
        // 1 at the turn, about 0.05 half a second later.
        float beat = MathF.Exp(-phase * 6f);
        timeText.color = Color.Lerp(Color.Lerp(_timeColor, Red, 0.75f), Red, beat);
        float s = 1f + 0.18f * beat;
        timeText.transform.localScale = new Vector3(s, s, 1);
    }

    void Banner(float dt)
    {
        // Sounds only on the change to timed out. The flag is stored before the early return, so
        // the change is tracked even while the banner is hidden.
        if (timer is not null && timer.timedOut && !_timedOut) GameSound.Play(SoundCue.TimeOver);
        _timedOut = timer?.timedOut ?? false;
        if (bannerText is null || !bannerText.gameObject.activeInHierarchy)
        {
            // Forgetting the text lets the same banner swing in again when it is next shown.
            _banner = null;
            return;
        }
        if (_banner != bannerText.text)
        {
            if (bannerText.text == "Last Pang!") GameSound.Play(SoundCue.LastPang);
            _banner = bannerText.text;
            _bannerAge = 0;
        }
        _bannerAge += dt;
        // swing in with an overshoot; leave as the time-over phase runs out
        float t = Math.Clamp(_bannerAge / 0.3f, 0f, 1f);
        // Starts at 0, peaks at about 1.018 near t = 0.73 and ends at 1.
        float inScale = 1f + 1.7f * (t - 1f) * (t - 1f) * (t - 1f) + 0.7f * (t - 1f) * (t - 1f);
        // Stays 1 until 0.25 s of the phase remain; at 0.1 s it is 0.4, which scales the banner by
        // 0.76.
        float outK = timer is not null && timer.timedOut ? Math.Clamp(timer.GameTimeOverTime / 0.25f, 0f, 1f) : 1f;
        float s = Math.Max(0.01f, inScale) * (0.6f + 0.4f * outK);
        var scale = new Vector3(s, s, 1);
        bannerText.transform.localScale = scale;
        float alpha = Math.Clamp(t * 3f, 0f, 1f) * outK;
        bannerText.color = bannerText.color.WithAlpha(alpha);
        if (bannerRibbon is not null)
        {
            bannerRibbon.transform.localScale = new Vector3(Math.Clamp(t * 1.4f, 0f, 1f), 1, 1);
            // Works from the starting alpha, because multiplying the current one each frame would
            // compound the fade.
            bannerRibbon.color = _ribbonColor.WithAlpha(_ribbonColor.a * alpha);
        }
    }

    void Combo(float dt)
    {
        int combo = scoring?.combo ?? 0;
        if (combo != _lastCombo)
        {
            // A drop, as when the combo window closes, is only remembered, so the same words can
            // come again in the next run.
            if (combo > _lastCombo && comboWord is not null)
                foreach (var (at, word) in ComboWords)
                    if (combo == at)
                    {
                        comboWord.text = word;
                        _wordAge = 0;
                        comboWord.gameObject.SetActive(true);
                    }
            _lastCombo = combo;
        }
        if (comboWord is null || _wordAge >= WordSeconds) return;
        _wordAge += dt;
        if (_wordAge >= WordSeconds)
        {
            comboWord.gameObject.SetActive(false);
            return;
        }
        float t = _wordAge / WordSeconds;
        // Grows from 0.4 to 1.15 in the first 15% of the word's time, then settles to 1 by 35%.
        float pop = t < 0.15f ? 0.4f + t / 0.15f * 0.75f : 1.15f - 0.15f * Math.Clamp((t - 0.15f) / 0.2f, 0f, 1f);
        comboWord.transform.localScale = new Vector3(pop, pop, 1);
        float fade = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
        comboWord.color = comboWord.color.WithAlpha(fade);
    }
}
