using com.tovikar;
using static com.tovikar.TKGameEvent.GameType;

namespace Gemfall.EndToEnd.Tests;

/// <summary>Hears the round's events on the bus: whether the board is in play, and how often time ran out.</summary>
public sealed class RoundEvents : TKEventListener<TKGameEvent>, IDisposable
{
    public RoundEvents() => TKEventManager.AddListener(this);

    public bool playing { get; private set; }
    public int timeOuts { get; private set; }

    public void OnTKEvent(TKGameEvent e)
    {
        if (e.type is Start or Resume) playing = true;
        else if (e.type is TimeOut or Pause) playing = false;
        if (e.type == TimeOut) timeOuts++;
    }

    public void Dispose() => TKEventManager.RemoveListener(this);
}
