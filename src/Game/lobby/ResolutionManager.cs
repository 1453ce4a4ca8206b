using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Fits the window to a target size when a scene starts, only ever shrinking it from the display's size.</summary>
public class ResolutionManager : TKSingleton<ResolutionManager>
{
    public float targetWidth = 1280f;
    public float targetHeight = 720f;
    public bool fixOriginalScreenAspectRatio = true;
    public bool isForcedFit;
    public ResolutionFitType resolutionFitType = ResolutionFitType.Width;

    protected override void Start() => Instance.screenScale();

    public void screenScale()
    {
        var display = Screen.currentResolution;
        int w, h;
        if (fixOriginalScreenAspectRatio)
        {
            float s = scaleFor(display.width, display.height);
            w = (int)MathF.Round(s * display.width, MidpointRounding.ToEven);
            h = (int)MathF.Round(s * display.height, MidpointRounding.ToEven);
        }
        else
        {
            // A fixed size larger than the display would put the window off screen: keep within it.
            w = Math.Min((int)targetWidth, display.width);
            h = Math.Min((int)targetHeight, display.height);
        }
        Screen.SetResolution(w, h, Screen.fullScreen);
    }

    /// <summary>The factor applied to both sides of the display; never above 1.</summary>
    public float scaleFor(int displayWidth, int displayHeight)
    {
        float rw = targetWidth / displayWidth;
        float rh = targetHeight / displayHeight;
        if (!isForcedFit) return MathF.Min(MathF.Min(rw, rh), 1f);
        return resolutionFitType switch
        {
            ResolutionFitType.Width => MathF.Min(rw, 1f),
            ResolutionFitType.Height => MathF.Min(rh, 1f),
            _ => 1f,
        };
    }
}
