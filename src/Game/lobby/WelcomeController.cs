using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The first screen's greeting: its button changes the line under the title.</summary>
public class WelcomeController : Behaviour
{
    public Text? statusText;
    public string[] greetings = ["Ready when you are!", "Sixty seconds. Make them sparkle.", "Swap, match, cascade!"];

    int _clicks;

    public void onPlayButton()
    {
        if (statusText is null || greetings.Length == 0) return;
        statusText.text = greetings[_clicks % greetings.Length];
        _clicks++;
        Log.Info("Play pressed " + _clicks);
    }
}
