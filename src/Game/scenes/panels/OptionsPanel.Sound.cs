using System.Globalization;
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

// The volume sliders and the screen-shake switch of the options panel.
public static partial class OptionsPanel
{
    static void AddSoundControls(Transform card, OptionsPanelController c)
    {
        c.MasterSlider = VolumeSlider(card, "MasterVolume", "Master", 98, c.setMasterVolume);
        c.MusicSlider = VolumeSlider(card, "MusicVolume", "Music", 36, c.setMusicVolume);
        c.EffectsSlider = VolumeSlider(card, "EffectsVolume", "Effects", -26, c.setEffectsVolume);
        var shake = UiKit.Button(card, "ShakeButton", "Shake: On", c.toggleShake, UiKit.Calm, 30);
        UiKit.Place(shake, UiKit.Center, new Vector2(-145, -92), new Vector2(270, 62));
        c.ShakeText = shake.GetComponentInChildren<Text>();
    }

    /// <summary>A caption, the track with a knob at the end of its fill, and the value in per cent.</summary>
    static Slider VolumeSlider(Transform card, string name, string caption, float y, Action<float> changed)
    {
        var label = UiKit.Label(card, name + "Label", caption, 30, TextAnchor.MiddleLeft, UiKit.InkSoft);
        label.bold = true;
        UiKit.Place(label, UiKit.Center, new Vector2(-200, y), new Vector2(150, 50));
        var slider = PanelKit.Bar(card, name, UiKit.Center, new Vector2(30, y), new Vector2(280, 26), UiKit.Accent);
        slider.interactable = true;
        slider.GetComponent<Image>()!.raycastTarget = true; // the track takes the pointer: press or drag anywhere on it
        // the knob rides the fill's right end, so it sits where the value is
        var knobEdge = UiKit.Box(slider.fillRect!.transform, "KnobEdge", UiKit.PanelEdge, 21);
        knobEdge.raycastTarget = false;
        UiKit.Place(knobEdge, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(42, 42));
        var knob = UiKit.Box(knobEdge.transform, "Knob", UiKit.Ink, 17);
        knob.raycastTarget = false;
        UiKit.Place(knob, UiKit.Center, Vector2.Zero, new Vector2(34, 34));
        var value = UiKit.Label(card, name + "Value", Percent(slider.value), 28, TextAnchor.MiddleRight, UiKit.Ink);
        value.bold = true;
        UiKit.Place(value, UiKit.Center, new Vector2(232, y), new Vector2(90, 50));
        slider.onValueChanged += v => value.text = Percent(v);
        slider.onValueChanged += changed;
        return slider;
    }

    static string Percent(float v) => ((int)Math.Round(v * 100, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
}
