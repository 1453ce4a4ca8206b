namespace Gemfall.Desktop;

/// <summary>A PNG of the window to save once unscaled time reaches <see cref="At"/> seconds.</summary>
public readonly record struct ScreenshotRequest(double At, string File);
