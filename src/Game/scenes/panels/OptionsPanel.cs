using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The options panel ("OptionsPanel"): sound, volumes, screen shake, full screen and hints, in the
/// lobby "Sign out" for a social player, and a close button. The card keeps clear of the screen's edges.
/// </summary>
public static partial class OptionsPanel
{
    public const string Name = "OptionsPanel";
    /// <summary>The card: 60 px of the screen above and below it in the 1280 x 720 layout.</summary>
    public static readonly Vector2 Size = new(620, 600);

    /// <summary>The panel on <paramref name="canvas"/>; with <paramref name="signOut"/> it offers "Sign out" (the lobby's does, a round's does not).</summary>
    public static OptionsPanelController Build(Transform canvas, bool signOut = false)
    {
        var c = PanelKit.Modal<OptionsPanelController>(canvas, Name, Name, Size, "Options", out var card);
        AddSoundControls(card.transform, c);
        var sound = UiKit.Button(card.transform, "SoundButton", "Sound: On", c.toggleSound, UiKit.Calm, 30);
        UiKit.Place(sound, UiKit.Center, new Vector2(0, 172), new Vector2(380, 64));
        c.SoundButton = sound.gameObject;
        c.SoundText = sound.GetComponentInChildren<Text>();
        // with no device there is nothing to switch: a plain line says so where the switch would be
        var noDevice = UiKit.Label(card.transform, "NoSoundDevice", "No sound device", 30, color: UiKit.InkSoft);
        UiKit.Place(noDevice, UiKit.Center, new Vector2(0, 172), new Vector2(380, 64));
        noDevice.gameObject.SetActive(false);
        c.NoSoundText = noDevice;

        var full = UiKit.Button(card.transform, "FullScreenButton", "Full screen: Off", c.toggleFullScreen, UiKit.Calm, 30);
        UiKit.Place(full, UiKit.Center, new Vector2(0, -168), new Vector2(270, 62));
        c.FullScreenText = full.GetComponentInChildren<Text>();
        if (signOut)
        {
            var leave = UiKit.Button(card.transform, "SignOutButton", "Sign out", c.signOut, PanelKit.Neutral, 30);
            UiKit.Place(leave, UiKit.Center, new Vector2(145, -168), new Vector2(270, 62));
            c.SignOutButton = leave.gameObject;
        }
        var hints = UiKit.Button(card.transform, "HintsButton", "Hints: On", c.toggleHints, UiKit.Calm, 30);
        UiKit.Place(hints, UiKit.Center, new Vector2(145, -92), new Vector2(270, 62));
        c.HintsText = hints.GetComponentInChildren<Text>();
        var close = UiKit.Button(card.transform, "OptionsCloseButton", "Close", c.closeButton, PanelKit.Neutral, 30);
        UiKit.Place(close, UiKit.Bottom, new Vector2(0, 24), new Vector2(220, 70));
        return c;
    }
}
