using com.tovikar;
using static com.tovikar.TKGameEvent.GameType;

namespace Gemfall.EndToEnd.Tests;

/// <summary>Hears the round's events on the bus: whether the board is in play, and how often time ran out.</summary>
public sealed class RoundEvents : TKEventListener<TKGameEvent>, IDisposable
{
    public RoundEvents() => TKEventManager.AddListener(this);

    public bool Playing { get; private set; }
    public int TimeOuts { get; private set; }

    public void OnTKEvent(TKGameEvent e)
    {
        if (e.type is Start or Resume) Playing = true;
        else if (e.type is TimeOut or Pause) Playing = false;
        if (e.type == TimeOut) TimeOuts++;
    }

    public void Dispose() => TKEventManager.RemoveListener(this);
}
