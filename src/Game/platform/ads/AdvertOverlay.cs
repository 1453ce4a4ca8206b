using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The advert on screen: our house advert for Gemfall over the whole window and above every
/// scene, with a countdown, a skip button once the skip delay has run and a close button at the
/// end. While it is up the game underneath takes no input. Time is the engine's UTC clock.
/// </summary>
public sealed class AdvertOverlay : Behaviour
{
    public const int SortingOrder = 30000;

    /// <summary>What the advert shows, laid out on the overlay's canvas. The ads SDK draws no art of
    /// its own: the game's scenes put in its house advert when they are registered.</summary>
    public static Action<AdvertOverlay, Transform>? content;

    public string placementId = "";
    public bool testMode;
    public float lengthSeconds = 15f;
    public float skipAfterSeconds = 5f;

    public Button? skipButton;
    public Text? skipCaption;
    public Button? closeButton;
    public GameObject? countdown;
    public Image? countdownRing;
    public Text? countdownText;
    public Text? badgeText;
    readonly List<(RectTransform rect, Vector2 home)> _bobbing = new();

    long _startTicks;
    bool _ended;
    Action<ShowResult>? _onEnd;

    public double elapsedSeconds => (Clock.UtcNowTicks - _startTicks) / (double)TimeSpan.TicksPerSecond;
    public bool ended => _ended;

    /// <summary>Builds the advert on a canvas of its own that survives scene loads, and starts it.</summary>
    public static AdvertOverlay Open(string placementId, bool testMode, float lengthSeconds, float skipAfterSeconds, Action<ShowResult> onEnd)
    {
        var root = GameObject.CreateUi("AdvertOverlay");
        DontDestroyOnLoad(root); // before any component, so that they wake in the kept scene
        ((RectTransform)root.transform).Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.receivesBlockedInput = true;

        var overlay = root.AddComponent<AdvertOverlay>();
        overlay.placementId = placementId;
        overlay.testMode = testMode;
        overlay.lengthSeconds = Math.Max(0f, lengthSeconds);
        overlay.skipAfterSeconds = Math.Max(0f, skipAfterSeconds);
        overlay._onEnd = onEnd;
        overlay._startTicks = Clock.UtcNowTicks;
        content?.Invoke(overlay, root.transform);
        Input.blocked = true;
        Audio.music.ducked = true; // the advert has the floor
        overlay.Refresh();
        return overlay;
    }

    internal void AddBobbing(RectTransform rect) => _bobbing.Add((rect, rect.anchoredPosition));

    protected override void Update()
    {
        if (_ended) return;
        Input.blocked = true;
        Refresh();
    }

    /// <summary>Brings the countdown, the skip and the close button up to the clock.</summary>
    public void Refresh()
    {
        double t = elapsedSeconds;
        bool over = t >= lengthSeconds;
        bool canSkip = t >= skipAfterSeconds;
        countdown?.SetActive(!over);
        if (countdownRing is not null) countdownRing.fillAmount = lengthSeconds <= 0 ? 0 : 1f - (float)(t / lengthSeconds);
        // whole seconds rounded up: a countdown that shows 0 while still waiting looks stuck
        if (countdownText is not null) countdownText.text = Math.Max(0, (int)Math.Ceiling(lengthSeconds - t)).ToString();
        if (skipButton is not null)
        {
            skipButton.gameObject.SetActive(!over);
            skipButton.interactable = canSkip;
            if (skipButton.targetGraphic is { } g) g.color = canSkip ? new Color(0, 0, 0, 0.65f) : new Color(0, 0, 0, 0.35f);
        }
        if (skipCaption is not null)
            skipCaption.text = canSkip ? "Skip" : "Skip in " + Math.Max(1, (int)Math.Ceiling(skipAfterSeconds - t));
        closeButton?.gameObject.SetActive(over);

        float wave = (float)(Time.unscaledTimeAsDouble * 2.2);
        for (int i = 0; i < _bobbing.Count; i++)
        {
            var (rect, home) = _bobbing[i];
            rect.anchoredPosition = home + new Vector2(0, 9f * MathF.Sin(wave + i * 1.1f));
        }
    }

    public void Skip()
    {
        if (elapsedSeconds >= skipAfterSeconds) End(ShowResult.Skipped);
    }

    public void Close()
    {
        if (elapsedSeconds >= lengthSeconds) End(ShowResult.Finished);
    }

    void End(ShowResult result)
    {
        if (_ended) return;
        _ended = true;
        Input.blocked = false;
        Audio.music.ducked = false;
        gameObject.SetActive(false);
        Destroy(gameObject);
        _onEnd?.Invoke(result);
    }

    protected override void OnDestroy()
    {
        if (_ended) return;
        Input.blocked = false; // taken down from outside: never leave the game deaf
        Audio.music.ducked = false;
    }
}
