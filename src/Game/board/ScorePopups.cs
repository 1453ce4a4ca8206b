using System.Globalization;
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The points of a cleared run, floating up from where it was in the gems' colour: a small pool of
/// labels on the HUD canvas placed over world points. Texts of points already shown are kept, so
/// showing them again allocates nothing.
/// </summary>
public class ScorePopups : Behaviour
{
    public Text[] labels = [];
    public Camera? worldCamera;
    public float seconds = 0.9f;
    /// <summary>How far a pop-up rises over its life, in canvas units.</summary>
    public float rise = 70f;

    float[] _age = [];
    Vector2[] _start = [];
    Color[] _color = [];
    int _next;
    readonly Dictionary<int, string> _texts = new();

    public int shownCount
    {
        get
        {
            int n = 0;
            foreach (var l in labels) if (l.gameObject.activeSelf) n++;
            return n;
        }
    }

    protected override void Start()
    {
        _age = new float[labels.Length];
        _start = new Vector2[labels.Length];
        _color = new Color[labels.Length];
        Array.Fill(_age, seconds);
        foreach (var l in labels) l.gameObject.SetActive(false);
    }

    public void Show(Vector2 world, int points, Color color)
    {
        if (labels.Length == 0 || worldCamera is null) return;
        if (_age.Length != labels.Length) Start();
        int i = _next;
        _next = (_next + 1) % labels.Length; // the oldest gives way when all are busy
        if (!_texts.TryGetValue(points, out var text)) _texts[points] = text = "+" + points.ToString(CultureInfo.InvariantCulture);
        var label = labels[i];
        label.text = text;
        var cam = worldCamera.transform.position;
        float ppu = Canvas.ReferenceHeight / (2f * worldCamera.orthographicSize);
        _start[i] = new Vector2((world.X - cam.X) * ppu, (world.Y - cam.Y) * ppu);
        _color[i] = color;
        _age[i] = 0;
        label.gameObject.SetActive(true);
        Apply(i);
    }

    protected override void Update()
    {
        bool paused = Time.timeScale <= 0;
        float dt = Time.deltaTime;
        for (int i = 0; i < labels.Length && i < _age.Length; i++)
        {
            var go = labels[i].gameObject;
            if (!go.activeSelf && _age[i] >= seconds) continue;
            if (paused) { go.SetActive(false); continue; } // hidden with the board; comes back on resume
            _age[i] += dt;
            if (_age[i] >= seconds) { go.SetActive(false); continue; }
            if (!go.activeSelf) go.SetActive(true);
            Apply(i);
        }
    }

    void Apply(int i)
    {
        float t = _age[i] / seconds;
        var rt = (RectTransform)labels[i].transform;
        rt.anchoredPosition = _start[i] + new Vector2(0, rise * (1f - (1f - t) * (1f - t)));
        float pop = t < 0.15f ? 1.35f - t / 0.15f * 0.35f : 1f;
        rt.localScale = new Vector3(pop, pop, 1);
        float fade = t < 0.65f ? 1f : 1f - (t - 0.65f) / 0.35f;
        labels[i].color = _color[i].WithAlpha(fade);
        labels[i].shadow = new Color(0, 0, 0, 0.7f * fade);
    }
}
