using Gemfall.Engine;

namespace Gemfall.Game.Tests.Online;

/// <summary>A browser that remembers the links it was asked to open, for the social tests to follow.</summary>
public sealed class RecordingBrowser : IBrowser
{
    readonly List<Uri> _opened = new();
    public IReadOnlyList<Uri> Opened { get { lock (_opened) return _opened.ToArray(); } }
    public event Action<Uri>? OnOpen;

    public void Open(Uri url)
    {
        lock (_opened) _opened.Add(url);
        OnOpen?.Invoke(url);
    }
}
