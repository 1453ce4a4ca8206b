namespace com.tovikar;

/// <summary>Kind of a piece. Types 1 to 4 are special gems; <see cref="Empty"/> marks a just-cleared cell.</summary>
public enum GemType
{
    Normal = 0,
    HorizontalGem = 1,
    VerticalGem = 2,
    PopGem = 3,
    RainbowGem = 4,
    Empty = 5,
}
