namespace Gemfall.Engine;

/// <summary>Opens links in the system browser.</summary>
public interface IBrowser
{
    void Open(Uri url);
}
