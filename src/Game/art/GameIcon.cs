using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The program's icon for the window and the desktop entry: one red gem, painted alone so the window need not wait for the whole set.</summary>
public static class GameIcon
{
    public static Texture2D Paint() => GemPainter.Paint(GemColor.Red, GemType.Normal);
}
