using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The round's music builds over its last seconds: its layer comes in when the timer shows ten seconds left and stays through the last pang.</summary>
public class RoundMusicBuild : Behaviour
{
    public TimeManager? timer;

    protected override void Update()
    {
        if (timer is null) return;
        Audio.music.layered = (timer.ready || timer.timedOut) && timer.secondsLeft <= RoundFeel.RedBelowSeconds;
    }
}
