namespace Gemfall.Window.Tests;

public static class Needs
{
    /// <summary>Skips the calling test, with the reason, where no window can be opened.</summary>
    public static void Display() => Skip.If(XDisplay.UnavailableReason is not null, XDisplay.UnavailableReason);
}
