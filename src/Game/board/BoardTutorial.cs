using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The first round's overlay: a caption, an arrow over one real move and a fingertip that swipes
/// along it, again and again, until the board hides it. Purely for show; the board decides when.
/// </summary>
public class BoardTutorial : Behaviour
{
    public const string Message = "Swap two neighbouring gems to line up three";
    /// <summary>One swipe of the fingertip: it presses, slides to the other gem, lifts and fades.</summary>
    public const float LoopSeconds = 1.6f;

    public Text? caption;
    public GameObject? arrow;
    public GameObject? fingertip;
    /// <summary>Laid under the two gems of the move, so they stand out under the arrow.</summary>
    public GameObject? glowFrom;
    public GameObject? glowTo;

    /// <summary>Set by the board while the round is paused: everything hides, and shows again after.</summary>
    public bool paused;

    bool _showing;
    float _clock;
    Vector3 _from;
    Vector3 _to;

    public bool showing => _showing;
    internal BoardMove move { get; private set; }

    public void Show(BoardMove shown)
    {
        move = shown;
        _showing = true;
        _clock = 0f;
        _from = new Vector3(shown.ax, shown.ay, -2.6f);
        _to = new Vector3(shown.bx, shown.by, -2.6f);
        if (arrow is not null)
        {
            arrow.transform.position = ((_from + _to) * 0.5f) with { Z = -2.5f };
            float angle = MathF.Atan2(_to.Y - _from.Y, _to.X - _from.X);
            arrow.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
        if (glowFrom is not null) glowFrom.transform.position = _from with { Z = 0f };
        if (glowTo is not null) glowTo.transform.position = _to with { Z = 0f };
        if (caption is not null) caption.text = Message;
        Apply();
    }

    public void Hide()
    {
        _showing = false;
        Apply();
    }

    protected override void Update()
    {
        if (!_showing || paused)
        {
            Apply();
            return;
        }
        _clock = (_clock + Time.deltaTime) % LoopSeconds;
        Apply();
    }

    void Apply()
    {
        bool shown = _showing && !paused;
        SetShown(caption?.gameObject, shown);
        SetShown(arrow, shown);
        SetShown(fingertip, shown);
        SetShown(glowFrom, shown);
        SetShown(glowTo, shown);
        if (!shown || fingertip is null) return;

        // 0-20 % press at the first gem, 20-65 % slide (ease out), 65-85 % rest on the second, then fade.
        float t = _clock / LoopSeconds;
        float slide = Math.Clamp((t - 0.2f) / 0.45f, 0f, 1f);
        slide = 1f - MathF.Pow(1f - slide, 3f);
        fingertip.transform.position = Vector3.Lerp(_from, _to, slide);
        float press = t < 0.2f ? 0.75f + 0.25f * (1f - t / 0.2f) : 0.75f;
        fingertip.transform.localScale = new Vector3(press, press, 1f);
        float alpha = t < 0.08f ? t / 0.08f : t > 0.85f ? Math.Clamp((1f - t) / 0.15f, 0f, 1f) : 1f;
        if (fingertip.GetComponent<SpriteRenderer>() is { } r) r.color = r.color.WithAlpha(alpha);
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go is not null && go.activeSelf != shown) go.SetActive(shown);
    }
}
