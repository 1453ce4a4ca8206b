/*
 * Fills the options card with three volume sliders and the shake button, and hands their
 * references to the controller. Build calls AddSoundControls once the modal and its controller
 * exist, since the callbacks are bound to that controller instance.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

// The volume sliders and the screen-shake switch of the options panel.
public static partial class OptionsPanel
{
    static void AddSoundControls(Transform card, OptionsPanelController c)
    {
        c.MasterSlider = VolumeSlider(card, "MasterVolume", "Master", 120, c.setMasterVolume);
        c.MusicSlider = VolumeSlider(card, "MusicVolume", "Music", 50, c.setMusicVolume);
        c.EffectsSlider = VolumeSlider(card, "EffectsVolume", "Effects", -20, c.setEffectsVolume);
        var shake = UiKit.Button(card, "ShakeButton", "Shake: On", c.toggleShake, UiKit.Calm, 30);
        // Shares its row with the hints button: centred 150 left and right, each 270 wide, they
        // leave a gap of 30.
        UiKit.Place(shake, UiKit.Center, new Vector2(-150, -105), new Vector2(270, 70));
        c.ShakeText = shake.GetComponentInChildren<Text>();
    }

    static Slider VolumeSlider(Transform card, string name, string caption, float y, Action<float> changed)
    {
        var label = UiKit.Label(card, name + "Label", caption, 30, TextAnchor.MiddleLeft, UiKit.InkSoft);
        label.bold = true;
        UiKit.Place(label, UiKit.Center, new Vector2(-185, y), new Vector2(150, 50));
        var slider = PanelKit.Bar(card, name, UiKit.Center, new Vector2(75, y), new Vector2(330, 30), UiKit.Accent);
        slider.interactable = true;
        slider.GetComponent<Image>()!.raycastTarget = true; // the track takes the pointer: press or drag anywhere on it
        // Subscribed after PanelKit.Bar has set the value to 1, so building the slider does not
        // call the volume setter.
        slider.onValueChanged += changed;
        return slider;
    }
}
