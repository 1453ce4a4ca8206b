namespace Gemfall.Desktop;

/// <summary>A PNG of the window to save once unscaled time reaches <see cref="at"/> seconds.</summary>
public readonly record struct ScreenshotRequest(double at, string file);
