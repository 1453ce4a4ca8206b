using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The options panel: sound on or off and full screen; each change is applied and saved at once.</summary>
public class OptionsPanelController : TKPanelController
{
    public Text? SoundText;
    public Text? FullScreenText;
    public Text? HintsText;

    GameOptions _options = new();

    public GameOptions options => _options;

    protected override void Awake()
    {
        _options = GameOptions.Load();
        _options.Apply();
    }

    public override void initialize()
    {
        // Others write the file too (the board marks the tutorial seen): start from what it holds now.
        _options = GameOptions.Load();
        // The window may have left full screen by other means (F11) since the file was read.
        _options.fullScreen = Screen.fullScreen;
        updateGUI();
    }

    public void toggleSound()
    {
        _options.soundOn = !_options.soundOn;
        _options.Apply();
        _options.Save();
        updateGUI();
    }

    public void toggleFullScreen()
    {
        _options.fullScreen = !_options.fullScreen;
        _options.Apply();
        _options.Save();
        updateGUI();
    }

    public void toggleHints()
    {
        _options.hintsOn = !_options.hintsOn;
        _options.Save();
        updateGUI();
    }

    void updateGUI()
    {
        if (HintsText is not null) HintsText.text = _options.hintsOn ? "Hints: On" : "Hints: Off";
        if (SoundText is not null) SoundText.text = _options.soundOn ? "Sound: On" : "Sound: Off";
        if (FullScreenText is not null) FullScreenText.text = _options.fullScreen ? "Full screen: On" : "Full screen: Off";
    }
}
