/*
 * Builds the options panel on a canvas and returns its controller, with the body still hidden.
 * PanelKit.Modal comes first, because it yields both the card that holds the widgets and the
 * controller whose methods their clicks call. The controller then shows or hides the body on panel
 * events carrying Name.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The options panel ("OptionsPanel"): sound, volumes, screen shake, full screen and hints, and a close button.</summary>
public static partial class OptionsPanel
{
    public const string Name = "OptionsPanel";

    public static OptionsPanelController Build(Transform canvas)
    {
        var c = PanelKit.Modal<OptionsPanelController>(canvas, Name, Name, new Vector2(600, 690), "Options", out var card);
        AddSoundControls(card.transform, c);
        var sound = UiKit.Button(card.transform, "SoundButton", "Sound: On", c.toggleSound, UiKit.Calm, 32);
        UiKit.Place(sound, UiKit.Center, new Vector2(0, 205), new Vector2(380, 76));
        // The only Text under the button is the caption made by UiKit.Button; the controller keeps
        // it, so the wording can change after the build.
        c.SoundText = sound.GetComponentInChildren<Text>();
        var full = UiKit.Button(card.transform, "FullScreenButton", "Full screen: Off", c.toggleFullScreen, UiKit.Calm, 32);
        UiKit.Place(full, UiKit.Center, new Vector2(0, -190), new Vector2(380, 76));
        c.FullScreenText = full.GetComponentInChildren<Text>();
        var hints = UiKit.Button(card.transform, "HintsButton", "Hints: On", c.toggleHints, UiKit.Calm, 32);
        UiKit.Place(hints, UiKit.Center, new Vector2(150, -105), new Vector2(270, 70));
        c.HintsText = hints.GetComponentInChildren<Text>();
        // Its click raises a Close event for Name, the same path the back key takes.
        var close = UiKit.Button(card.transform, "OptionsCloseButton", "Close", c.closeButton, PanelKit.Neutral, 30);
        UiKit.Place(close, UiKit.Bottom, new Vector2(0, 30), new Vector2(220, 76));
        return c;
    }
}
