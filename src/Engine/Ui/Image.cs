namespace Gemfall.Engine;

/// <summary>A picture (or a plain colour without one) in its rectangle, optionally filled partly.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public bool preserveAspect;
    /// <summary>Corner radius in canvas units for a plain-colour image (rounded panels and buttons).</summary>
    public float cornerRadius;

    float _fillAmount = 1f;

    /// <summary>0 to 1; clamped.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    protected internal override void OnCloned(Component template) => _fillAmount = ((Image)template)._fillAmount;
}
