using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The options panel: sound, the volumes, screen shake, full screen and hints; each change is applied and saved at once.</summary>
public class OptionsPanelController : TKPanelController
{
    public Text? SoundText;
    /// <summary>The sound switch; hidden for <see cref="NoSoundText"/> when there is no sound device.</summary>
    public GameObject? SoundButton;
    public Text? NoSoundText;
    /// <summary>"Sign out", shown while a social sign-in is kept.</summary>
    public GameObject? SignOutButton;
    public Text? FullScreenText;
    public Slider? MasterSlider;
    public Slider? MusicSlider;
    public Slider? EffectsSlider;
    public Text? ShakeText;
    public Text? HintsText;

    GameOptions _options = new();
    bool _updating;

    internal bool updating => _updating;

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

    /// <summary>Forgets the social sign-in (the next one goes through the network's page again) and returns to the login screen.</summary>
    public void signOut()
    {
        FacebookManager.Instance.logOut();
        closeButton();
        TKLoadingManager.Instance.setNextScene("Main", true);
    }

    public void toggleHints()
    {
        _options.hintsOn = !_options.hintsOn;
        _options.Save();
        updateGUI();
    }

    public void setMasterVolume(float v) => SetVolume(() => _options.masterVolume = v);

    public void setMusicVolume(float v) => SetVolume(() => _options.musicVolume = v);

    public void setEffectsVolume(float v) => SetVolume(() => _options.effectsVolume = v);

    public void toggleShake()
    {
        _options.screenShake = !_options.screenShake;
        _options.Apply();
        _options.Save();
        updateGUI();
    }

    void SetVolume(Action set)
    {
        if (_updating) return;
        set();
        _options.Apply();
        _options.Save();
    }

    void updateGUI()
    {
        // Sliders are set without their change handlers' save: only the player's drag writes the file.
        _updating = true;
        if (MasterSlider is not null) MasterSlider.value = _options.masterVolume;
        if (MusicSlider is not null) MusicSlider.value = _options.musicVolume;
        if (EffectsSlider is not null) EffectsSlider.value = _options.effectsVolume;
        _updating = false;
        if (ShakeText is not null) ShakeText.text = _options.screenShake ? "Shake: On" : "Shake: Off";
        if (HintsText is not null) HintsText.text = _options.hintsOn ? "Hints: On" : "Hints: Off";
        if (SoundText is not null) SoundText.text = !Audio.deviceAvailable ? "No sound device" : _options.soundOn ? "Sound: On" : "Sound: Off";
        if (NoSoundText is not null && SoundButton is not null)
        {
            SoundButton.SetActive(Audio.deviceAvailable);
            NoSoundText.gameObject.SetActive(!Audio.deviceAvailable);
        }
        if (SignOutButton is not null)
        {
            // beside "Sign out" the full-screen switch moves over; alone it keeps the middle
            bool signedIn = SocialSdk.current.IsLoggedIn;
            SignOutButton.SetActive(signedIn);
            if (FullScreenText?.transform.parent is RectTransform full) full.anchoredPosition = new(signedIn ? -145 : 0, full.anchoredPosition.Y);
        }
        if (FullScreenText is not null) FullScreenText.text = _options.fullScreen ? "Full screen: On" : "Full screen: Off";
    }
}
