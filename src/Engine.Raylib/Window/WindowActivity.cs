namespace Gemfall.Engine.Raylib;

/// <summary>How much of the window the player sees, and so how often it is drawn.</summary>
public enum WindowActivity
{
    /// <summary>Focused: the full rate.</summary>
    Front,
    /// <summary>On screen but another window has the focus: a low rate.</summary>
    Background,
    /// <summary>Minimised or hidden: nothing is drawn; the game and its clocks go on at a lower rate still.</summary>
    Hidden,
}
