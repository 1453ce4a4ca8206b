/*
 * Checks the window size that ResolutionManager picks for different displays and settings. The
 * constructor resets the world and installs a headless screen; each case sets the display, loads a
 * scene holding one manager, and reads the result back from Screen. The backend is static, so
 * Dispose leaves a fresh one behind.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Lobby;

[Collection("World")]
public class ResolutionTests : IDisposable
{
    readonly HeadlessScreen _screen = new();

    public ResolutionTests()
    {
        World.Reset();
        World.rethrowHookErrors = true;
        Screen.backend = _screen;
    }

    public void Dispose() => Screen.backend = new HeadlessScreen();

    /// <summary>
    /// With the aspect kept, one side is fixed and the other follows the display: 2560x1080 by
    /// width gives 1280 * 1080 / 2560 = 540, and by height 720 * 2560 / 1080 = 1706.67, rounded to
    /// 1707. The undefined fit value 7 expects the display's own size.
    /// </summary>
    public static TheoryData<int, int, bool, ResolutionFitType, bool, int, int> Cases => new()
    {
        // display,       forced, fit,                     keep aspect, expected
        { 1920, 1080, false, ResolutionFitType.Width, true, 1280, 720 },
        { 1280, 720, false, ResolutionFitType.Width, true, 1280, 720 },
        { 800, 480, false, ResolutionFitType.Width, true, 800, 480 },
        { 2560, 1080, false, ResolutionFitType.Width, true, 1280, 540 },
        { 2560, 1080, true, ResolutionFitType.Height, true, 1707, 720 },
        { 2560, 1080, true, ResolutionFitType.Width, true, 1280, 540 },
        { 2560, 1080, true, (ResolutionFitType)7, true, 2560, 1080 },
        { 1920, 1080, false, ResolutionFitType.Width, false, 1280, 720 },
        { 800, 480, false, ResolutionFitType.Width, false, 800, 480 }, // a fixed size never exceeds the display
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_is_fitted_and_never_larger_than_the_display(
        int w, int h, bool forced, ResolutionFitType fit, bool keepAspect, int ew, int eh)
    {
        _screen.display = new Resolution(w, h);
        // No case expects 640x360, so a manager that did nothing would fail the size check.
        _screen.SetResolution(640, 360, full: true);
        World.Scenes.Register("Fit", _ =>
        {
            var m = new GameObject("ResolutionManager").AddComponent<ResolutionManager>();
            m.isForcedFit = forced;
            m.resolutionFitType = fit;
            m.fixOriginalScreenAspectRatio = keepAspect;
        });
        World.Scenes.LoadScene("Fit");
        World.RunFrames(2); // it fits the window when it starts

        Assert.Equal((ew, eh), (Screen.width, Screen.height));
        Assert.True(Screen.fullScreen); // the full-screen flag is kept
    }
}
