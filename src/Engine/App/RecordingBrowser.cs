namespace Gemfall.Engine;

/// <summary>Remembers the links it was asked to open (tests, and runs without a desktop).</summary>
public sealed class RecordingBrowser : IBrowser
{
    readonly List<Uri> _opened = new();
    public IReadOnlyList<Uri> opened { get { lock (_opened) return _opened.ToArray(); } }
    public event Action<Uri>? onOpen;

    public void Open(Uri url)
    {
        lock (_opened) _opened.Add(url);
        onOpen?.Invoke(url);
    }
}
