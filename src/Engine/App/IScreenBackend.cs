namespace Gemfall.Engine;

/// <summary>What the window backend does when the game asks for a resolution or full screen.</summary>
public interface IScreenBackend
{
    int width { get; }
    int height { get; }
    bool fullScreen { get; }
    Resolution display { get; }
    void SetResolution(int width, int height, bool fullScreen);
}
