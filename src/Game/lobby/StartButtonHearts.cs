using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The lobby's start button tells whether a round can start: with no heart it is dimmed and shows
/// the time to the next heart instead of its price. Pressing it then still does nothing (the round
/// costs a heart); the look only says so before the press.
/// </summary>
public class StartButtonHearts : Behaviour, TKEventListener<TKEvent>
{
    public const string NextHeartPrefix = "Next heart in ";

    [Required] public Image buttonImage = null!;
    [Required] public Text caption = null!;
    /// <summary>The price ("1" and a heart), shown while a heart is there.</summary>
    [Required] public GameObject price = null!;
    [Required] public Text nextHeartText = null!;
    public Color readyColor = UiKit.Accent;
    public Color emptyColor = Color.Hex("#6B5A3A");

    public bool dimmed { get; private set; }

    protected override void OnEnable() => TKEventManager.AddListener<TKEvent>(this);

    protected override void OnDisable() => TKEventManager.RemoveListener<TKEvent>(this);

    protected override void Start() => Refresh();

    // the hearts announce every change and, while one is coming, every second
    public void OnTKEvent(TKEvent e)
    {
        if (e.Name == "Heart") Refresh();
    }

    void Refresh()
    {
        var hearts = TKHeartManager.Instance;
        bool none = hearts.getHeartNum() < 1;
        if (none) nextHeartText.text = NextHeartPrefix + hearts.getHeartTimeText();
        if (none == dimmed) return; // built in the ready look
        dimmed = none;
        buttonImage.color = none ? emptyColor : readyColor;
        caption.color = none ? UiKit.InkSoft with { a = 0.7f } : UiKit.Ink;
        price.SetActive(!none);
        nextHeartText.gameObject.SetActive(none);
    }
}
