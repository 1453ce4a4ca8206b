namespace Gemfall.Engine;

/// <summary>The keys the game and the window read.</summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Return,
    Space,
    F11,
    Backspace,
}
