namespace Gemfall.Engine;

/// <summary>Where a frame's input comes from: the window, a script, or a test.</summary>
public interface IInputSource
{
    InputFrame Read();
}
