namespace com.tovikar;

/// <summary>The window's size from <see cref="frame"/> on.</summary>
public readonly record struct ReplayScreen(int frame, int width, int height);
