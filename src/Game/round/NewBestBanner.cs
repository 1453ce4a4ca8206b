using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The result screen's moment for a round that beat the week's best it started under: the banner
/// shows with its sound, and pulses for a few seconds.
/// </summary>
public class NewBestBanner : Behaviour
{
    [Required] public GameObject banner = null!;
    float _shownAt = -1;

    public bool shown => banner.activeSelf;

    protected override void Start()
    {
        bool beaten = RoundTarget.beatsWeek(ScoreManager.Instance.currentScore);
        banner.SetActive(beaten);
        if (!beaten) return;
        _shownAt = Time.unscaledTime;
        GameSound.Play(SoundCue.NewBest);
    }

    protected override void Update()
    {
        if (_shownAt < 0) return;
        float t = Time.unscaledTime - _shownAt;
        // a beat of growth and back, twice a second, settling after three seconds
        float pulse = t > 3f ? 0f : 0.06f * MathF.Max(0, MathF.Sin(t * MathF.PI * 4f)) * (1 - t / 3f);
        banner.transform.localScale = new System.Numerics.Vector3(1 + pulse, 1 + pulse, 1);
    }
}
