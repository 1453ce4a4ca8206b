using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The options panel ("OptionsPanel"): sound, full screen and hints toggles and a close button.</summary>
public static class OptionsPanel
{
    public const string Name = "OptionsPanel";

    public static OptionsPanelController Build(Transform canvas)
    {
        var c = PanelKit.Modal<OptionsPanelController>(canvas, Name, Name, new Vector2(560, 560), "Options", out var card);
        var sound = UiKit.Button(card.transform, "SoundButton", "Sound: On", c.toggleSound, UiKit.Calm, 32);
        UiKit.Place(sound, UiKit.Center, new Vector2(0, 110), new Vector2(380, 80));
        c.SoundText = sound.GetComponentInChildren<Text>();
        var full = UiKit.Button(card.transform, "FullScreenButton", "Full screen: Off", c.toggleFullScreen, UiKit.Calm, 32);
        UiKit.Place(full, UiKit.Center, new Vector2(0, 10), new Vector2(380, 80));
        c.FullScreenText = full.GetComponentInChildren<Text>();
        var hints = UiKit.Button(card.transform, "HintsButton", "Hints: On", c.toggleHints, UiKit.Calm, 32);
        UiKit.Place(hints, UiKit.Center, new Vector2(0, -90), new Vector2(380, 80));
        c.HintsText = hints.GetComponentInChildren<Text>();
        var close = UiKit.Button(card.transform, "OptionsCloseButton", "Close", c.closeButton, PanelKit.Neutral, 30);
        UiKit.Place(close, UiKit.Bottom, new Vector2(0, 30), new Vector2(220, 76));
        return c;
    }
}
