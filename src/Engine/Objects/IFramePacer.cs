namespace Gemfall.Engine;

/// <summary>Decides which frames the world runs for a span of wall time (see <see cref="World.Advance"/>).</summary>
public interface IFramePacer
{
    void Advance(float wallSeconds);
}
