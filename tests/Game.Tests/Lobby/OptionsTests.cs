/*
 * Checks the options panel and the options file behind it, using a temporary folder that
 * Application.Configure makes the data folder. Open loads a scene with the panel in it, steps a
 * frame and opens it; the tests then move sliders or click buttons by object name and read the
 * labels, the file and the static Audio, Screen and Camera state. A second run of the game is
 * played by World.Reset and another Open over the same folder. Since that state is static, tests
 * that switch the sound device or the shake put it back, and the "World" collection keeps xUnit
 * from running this class beside others in it.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Lobby;

[Collection("World")]
public class OptionsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no options file is carried over from one test
    /// to the next.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("gf-options").FullName;

    public OptionsTests()
    {
        World.Reset();
        World.rethrowHookErrors = true;
        Application.Configure(null, _dir);
        Screen.backend = new HeadlessScreen();
    }

    public void Dispose()
    {
        // The backend is static and the toggles test ends in full screen, so a fresh one is left
        // for whatever runs next.
        Screen.backend = new HeadlessScreen();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Can be called again after World.Reset. The controller is looked for under the first root
    /// object, the canvas that the panel is built beneath, and a frame is stepped before the panel
    /// is opened.
    /// </summary>
    OptionsPanelController Open()
    {
        World.Scenes.Register("Options", _ => OptionsPanel.Build(UiKit.Canvas("Canvas").transform));
        World.Scenes.LoadScene("Options");
        World.Step(1f / 60f);
        var panel = World.Scenes.activeScene.GetRootGameObjects()[0].GetComponentInChildren<OptionsPanelController>()!;
        panel.openButton();
        return panel;
    }

    [Fact]
    public void A_volume_shows_its_value_and_a_knob_where_the_fill_ends()
    {
        var panel = Open();
        var value = EngineObject.FindObjectsOfType<Text>().Single(t => t.gameObject.name == "MusicVolumeValue");
        var knob = (RectTransform)panel.MusicSlider!.transform.GetComponentsInChildren<Image>().Single(i => i.gameObject.name == "KnobEdge").transform;
        panel.MusicSlider.value = 0.25f;
        World.Step(1f / 60f);
        // Comparing two knob positions, not one with a fixed number, leaves out where the track
        // starts on the canvas.
        float quarter = knob.canvasRect.center.X;
        Assert.Equal("25%", value.text);
        panel.MusicSlider.value = 0.75f;
        World.Step(1f / 60f);
        Assert.Equal("75%", value.text);
        var track = ((RectTransform)panel.MusicSlider.transform).canvasRect;
        // From 0.25 to 0.75 is half the range: on a track 400 wide the knob must move 200, give or
        // take 8.
        Assert.Equal(track.width * 0.5f, knob.canvasRect.center.X - quarter, 8f); // the knob moved by half the track
    }

    [Fact]
    public void Without_a_sound_device_a_plain_line_says_so_instead_of_a_switch()
    {
        // Set before Open, so the panel is built and opened with no device present. The flag is
        // static, hence the finally.
        Audio.deviceAvailable = false;
        try
        {
            var panel = Open();
            Assert.False(panel.SoundButton!.activeInHierarchy);
            Assert.True(panel.NoSoundText!.gameObject.activeInHierarchy);
            Assert.Equal("No sound device", panel.NoSoundText.text);
            Assert.Null(panel.NoSoundText.GetComponent<Button>());
        }
        finally
        {
            Audio.deviceAvailable = true;
        }
    }

    [Fact]
    public void The_card_keeps_clear_of_the_screen_edges()
    {
        Open();
        // The name alone need not be unique, so the parent is checked too; Single throws if none
        // or several match.
        var card = (RectTransform)EngineObject.FindObjectsOfType<Image>().Single(i => i.gameObject.name == "CardEdge" && i.transform.parent!.gameObject.name == OptionsPanel.Name + "Body").transform;
        var r = card.canvasRect;
        // Leaves a margin of at least 40 canvas units at the top and at the bottom.
        Assert.True(r.y >= 40 && r.yMax <= Canvas.ReferenceHeight - 40, $"the card spans {r.y} to {r.yMax} of {Canvas.ReferenceHeight}");
    }

    [Fact]
    public void The_toggles_take_effect_at_once_and_are_kept_in_the_data_folder_for_the_next_run()
    {
        var panel = Open();
        Assert.Equal("Sound: On", panel.SoundText!.text);
        Assert.True(UiInput.ClickButton("SoundButton"));
        Assert.True(UiInput.ClickButton("FullScreenButton"));
        Assert.True(Audio.muted);
        Assert.True(Screen.fullScreen);
        Assert.Equal("Sound: Off", panel.SoundText.text);
        Assert.Equal("Full screen: On", panel.FullScreenText!.text);
        // The panel is still open here, so the clicks themselves must have written the file.
        Assert.True(File.Exists(Path.Combine(_dir, GameOptions.FileName)));

        // next run: a fresh world and window read the file and apply it before anything is shown
        World.Reset();
        Screen.backend = new HeadlessScreen();
        // The reset has unmuted the sound, so the mute seen after Open can come only from the
        // file.
        Assert.False(Audio.muted);
        panel = Open();
        Assert.True(Audio.muted);
        Assert.True(Screen.fullScreen);
        Assert.Equal("Sound: Off", panel.SoundText!.text);
    }

    [Fact]
    public void Volumes_and_shake_are_applied_at_once_and_read_back_in_the_next_run()
    {
        var panel = Open();
        panel.MasterSlider!.value = 0.4f;
        panel.MusicSlider!.value = 0.25f;
        panel.EffectsSlider!.value = 0.9f;
        Assert.True(UiInput.ClickButton("ShakeButton"));
        Assert.Equal((0.4f, 0.25f, 0.9f), (Audio.masterVolume, Audio.musicVolume, Audio.effectsVolume));
        Assert.False(Camera.drawOffsetEnabled);
        Assert.Equal("Shake: Off", panel.ShakeText!.text);

        World.Reset();
        // Set by hand to the opposite of what was saved, so the False further down shows that Open
        // applied the file.
        Camera.drawOffsetEnabled = true;
        panel = Open();
        // Compared without a tolerance: the floats must come back from the file exactly as they
        // were set.
        Assert.Equal((0.4f, 0.25f, 0.9f), (Audio.masterVolume, Audio.musicVolume, Audio.effectsVolume));
        Assert.Equal((0.4f, 0.25f, 0.9f), (panel.MasterSlider!.value, panel.MusicSlider!.value, panel.EffectsSlider!.value));
        Assert.False(Camera.drawOffsetEnabled);
        Camera.drawOffsetEnabled = true;
    }

    [Fact]
    public void Volumes_out_of_range_in_the_file_are_clamped_and_no_sound_device_is_said_plainly()
    {
        // The values lie above, below and inside the range 0 to 1: 7 becomes 1, -1 becomes 0 and
        // 0.5 stays.
        File.WriteAllText(Path.Combine(_dir, GameOptions.FileName), """{"masterVolume":7,"musicVolume":-1,"effectsVolume":0.5}""");
        Audio.deviceAvailable = false;
        try
        {
            var panel = Open();
            Assert.Equal((1f, 0f, 0.5f), (Audio.masterVolume, Audio.musicVolume, Audio.effectsVolume));
            Assert.Equal("No sound device", panel.SoundText!.text);
        }
        finally { Audio.deviceAvailable = true; }
    }

    [Fact]
    public void An_unreadable_options_file_gives_the_defaults_with_a_warning()
    {
        File.WriteAllText(Path.Combine(_dir, GameOptions.FileName), "{ not json");
        // Must be made before Load, or the warning would be logged with nothing there to catch it.
        using var log = new LogCapture();
        var options = GameOptions.Load();
        Assert.True(options.soundOn);
        Assert.False(options.fullScreen);
        Assert.Contains(log.At(LogLevel.Warning), t => t.StartsWith("Options file unreadable"));
    }

    [Fact]
    public void A_file_from_before_the_hints_and_the_tutorial_loads_with_hints_on_and_the_tutorial_not_seen()
    {
        // The sound is off here although the default is on, which proves that the file was read
        // and not replaced by defaults. hintsOn is missing and must still come out true, which is
        // not what a plain bool starts as.
        File.WriteAllText(Path.Combine(_dir, GameOptions.FileName), """{"soundOn":false,"fullScreen":false}""");
        var options = GameOptions.Load();
        Assert.False(options.soundOn);
        Assert.True(options.hintsOn);
        Assert.False(options.tutorialSeen);

        // The board marks the tutorial seen while the panel, read earlier, is closed: the panel's next
        // save keeps the mark.
        var panel = Open();
        panel.closeButton();
        GameOptions.MarkTutorialSeen();
        panel.openButton();
        Assert.Equal("Hints: On", panel.HintsText!.text);
        Assert.True(UiInput.ClickButton("HintsButton"));
        Assert.Equal("Hints: Off", panel.HintsText.text);
        // Read afresh from disk: the click on Hints changed its own value and kept both the sound
        // setting of the old file and the mark made while the panel was closed.
        options = GameOptions.Load();
        Assert.False(options.soundOn);
        Assert.False(options.hintsOn);
        Assert.True(options.tutorialSeen);
    }
}
