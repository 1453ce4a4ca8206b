namespace com.tovikar;

/// <summary>Colour of a gem. <see cref="None"/> is the colour of rainbow gems only.</summary>
public enum GemColor
{
    Green = 0,
    Purple = 1,
    Yellow = 2,
    Orange = 3,
    Red = 4,
    Blue = 5,
    None = 6,
}
