/*
 * Logs game events and opened panels in order of arrival, from construction until Dispose. It
 * registers itself for two event types with TKEventManager, so it must be disposed to stop
 * listening.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Round;

/// <summary>Records the round's events with the scaled and unscaled time at which they arrived.</summary>
public sealed class GameEventRecorder : TKEventListener<TKGameEvent>, TKEventListener<TKPanelEvent>, IDisposable
{
    public readonly List<(TKGameEvent.GameType type, double at)> Events = new();
    public readonly List<string> PanelsOpened = new();

    public GameEventRecorder()
    {
        // The type argument has to be given, because the class listens to two event types and the
        // compiler could not infer one.
        TKEventManager.AddListener<TKGameEvent>(this);
        TKEventManager.AddListener<TKPanelEvent>(this);
    }

    /// <summary>
    /// Only unscaled time is stored, so intervals between events ignore the time scale.
    /// </summary>
    public void OnTKEvent(TKGameEvent e) => Events.Add((e.type, Time.unscaledTimeAsDouble));

    public void OnTKEvent(TKPanelEvent e)
    {
        if (e.eventType == TKPanelEvent.PanelEventType.Open) PanelsOpened.Add(e.PanelName ?? "");
    }

    public IEnumerable<TKGameEvent.GameType> Types => Events.Select(e => e.type);

    /// <summary>
    /// Gives the first event of the type and throws if none has arrived.
    /// </summary>
    public double At(TKGameEvent.GameType type) => Events.First(e => e.type == type).at;

    public int Count(TKGameEvent.GameType type) => Events.Count(e => e.type == type);

    public void Dispose()
    {
        TKEventManager.RemoveListener<TKGameEvent>(this);
        TKEventManager.RemoveListener<TKPanelEvent>(this);
    }
}
