namespace Gemfall.Engine;

/// <summary>A wait that lasts while <see cref="keepWaiting"/> is true, checked once a frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}
