using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Lobby;

[Collection("World")]
public class OptionsTests : IDisposable
{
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
        Screen.backend = new HeadlessScreen();
        Directory.Delete(_dir, true);
    }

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
        Assert.True(File.Exists(Path.Combine(_dir, GameOptions.FileName)));

        // next run: a fresh world and window read the file and apply it before anything is shown
        World.Reset();
        Screen.backend = new HeadlessScreen();
        Assert.False(Audio.muted);
        panel = Open();
        Assert.True(Audio.muted);
        Assert.True(Screen.fullScreen);
        Assert.Equal("Sound: Off", panel.SoundText!.text);
    }

    [Fact]
    public void An_unreadable_options_file_gives_the_defaults_with_a_warning()
    {
        File.WriteAllText(Path.Combine(_dir, GameOptions.FileName), "{ not json");
        using var log = new LogCapture();
        var options = GameOptions.Load();
        Assert.True(options.soundOn);
        Assert.False(options.fullScreen);
        Assert.Contains(log.At(LogLevel.Warning), t => t.StartsWith("Options file unreadable"));
    }

    [Fact]
    public void A_file_from_before_the_hints_and_the_tutorial_loads_with_hints_on_and_the_tutorial_not_seen()
    {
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
        options = GameOptions.Load();
        Assert.False(options.soundOn);
        Assert.False(options.hintsOn);
        Assert.True(options.tutorialSeen);
    }
}
