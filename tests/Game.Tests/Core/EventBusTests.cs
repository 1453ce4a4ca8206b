/*
 * Pins down how the event bus picks listeners, in what order it calls them, and what happens when
 * one throws or changes the registrations. The small listener classes write what they receive to
 * the shared static list Received, and LogCapture records the bus's own messages, so tests compare
 * whole sequences. The test framework builds a new instance per test, so the constructor resets
 * the world and empties the list each time, and Dispose ends the log capture.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Core;

[Collection("World")]
public class EventBusTests : IDisposable
{
    readonly LogCapture _log;
    /// <summary>
    /// Static because the nested listeners hold no reference to the test instance. This works
    /// because tests of one collection do not run in parallel.
    /// </summary>
    static readonly List<string> Received = new();

    public EventBusTests()
    {
        // Tests leave listeners registered, so each one depends on this reset to start with an
        // empty bus.
        World.Reset();
        Received.Clear();
        _log = new LogCapture();
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// One object listens to two record types but must be registered for each; the id and the word
    /// after it show which handler ran.
    /// </summary>
    class PanelListener(string id) : TKEventListener<TKPanelEvent>, TKEventListener<DialoguePanelEvent>
    {
        public void OnTKEvent(TKPanelEvent e) => Received.Add($"{id}:panel:{e.PanelName}");
        public void OnTKEvent(DialoguePanelEvent e) => Received.Add($"{id}:dialogue:{e.dialogueText}");
    }

    class Failing : TKEventListener<TKPanelEvent>
    {
        /// <summary>
        /// The entry is written before the throw, so the list proves that the handler was reached.
        /// </summary>
        public void OnTKEvent(TKPanelEvent e) { Received.Add("B"); throw new InvalidOperationException("boom"); }
    }

    /// <summary>
    /// Overwrites its argument on purpose: if listeners shared one record, the second would report
    /// 99 or "changed".
    /// </summary>
    class Mutator : TKEventListener<HeartEvent>, TKEventListener<AdsEvent>
    {
        public void OnTKEvent(HeartEvent e) { Received.Add($"heart {e.Value}"); e.Value = 99; }
        public void OnTKEvent(AdsEvent e) { Received.Add($"ads {e.AdsName}"); e.AdsName = "changed"; }
    }

    [Fact]
    public void Delivery_is_by_the_exact_type_named_at_the_call()
    {
        var l = new PanelListener("L");
        TKEventManager.AddListener<TKPanelEvent>(l);
        TKEventManager.AddListener<DialoguePanelEvent>(l);

        TKEventManager.TriggerEvent(new DialoguePanelEvent("DialogPanel", TKPanelEvent.PanelEventType.Open, "hi"));
        TKEventManager.TriggerEvent(new TKPanelEvent("TimeOverPanel", TKPanelEvent.PanelEventType.Open));
        // published as the base type, a derived record reaches only the base type's listeners
        TKEventManager.TriggerEvent<TKPanelEvent>(new DialoguePanelEvent("X", TKPanelEvent.PanelEventType.Close, "t"));

        // The type argument is inferred from the argument's static type, so the first call reaches
        // only the dialogue handler, although the listener is also registered for the base type.
        Assert.Equal(["L:dialogue:hi", "L:panel:TimeOverPanel", "L:panel:X"], Received);
        // The log names the runtime type, so the third line says DialoguePanelEvent even though it
        // was delivered as TKPanelEvent.
        Assert.Equal(["Trigger : DialoguePanelEvent", "Trigger : TKPanelEvent", "Trigger : DialoguePanelEvent"], _log.StartingWith("Trigger : "));
    }

    [Fact]
    public void Registration_is_once_per_listener_and_the_last_removal_drops_the_entry()
    {
        var l = new PanelListener("L");
        TKEventManager.AddListener<TKPanelEvent>(l);
        TKEventManager.AddListener<TKPanelEvent>(l);
        Assert.Equal(1, _log.Count("Add listener : PanelListener"));
        TKEventManager.TriggerEvent(new TKPanelEvent("P", TKPanelEvent.PanelEventType.Open));
        Assert.Single(Received);

        TKEventManager.RemoveListener<TKPanelEvent>(l);
        // Removing a listener that is no longer registered neither throws nor logs.
        TKEventManager.RemoveListener<TKPanelEvent>(l);
        Assert.Equal(1, _log.Count("remove listener : PanelListener"));
        Assert.False(TKEventManager.HasEntry<TKPanelEvent>());

        _log.Clear();
        TKEventManager.TriggerEvent(new TKPanelEvent("P", TKPanelEvent.PanelEventType.Open));
        Assert.Equal(["Trigger : TKPanelEvent"], _log.texts);
    }

    [Fact]
    public void A_failing_handler_stops_the_dispatch_and_reaches_the_publisher()
    {
        TKEventManager.AddListener<TKPanelEvent>(new PanelListener("A"));
        TKEventManager.AddListener<TKPanelEvent>(new Failing());
        TKEventManager.AddListener<TKPanelEvent>(new PanelListener("C"));
        var e = Assert.Throws<InvalidOperationException>(() =>
            TKEventManager.TriggerEvent(new TKPanelEvent("P", TKPanelEvent.PanelEventType.Open)));
        Assert.Equal("boom", e.Message);
        // Listeners run in the order they were added, so A was served before the failure and C is
        // never called.
        Assert.Equal(["A:panel:P", "B"], Received);
    }

    [Fact]
    public void Value_records_reach_each_listener_as_their_own_copy()
    {
        TKEventManager.AddListener<HeartEvent>(new Mutator());
        // A second instance is needed because adding the same listener twice registers it once.
        TKEventManager.AddListener<HeartEvent>(new Mutator());
        TKEventManager.AddListener<AdsEvent>(new Mutator());
        TKEventManager.AddListener<AdsEvent>(new Mutator());
        var heart = new HeartEvent(HeartEventType.Add, 2);
        TKEventManager.TriggerEvent(heart);
        TKEventManager.TriggerEvent(new AdsEvent("reward", AdsResultType.Closed));
        Assert.Equal(["heart 2", "heart 2", "ads reward", "ads reward"], Received);
        Assert.Equal(2, heart.Value);
    }

    class Recruiter(List<TKEventListener<TKPanelEvent>> toAdd, TKEventListener<TKPanelEvent>? toRemove) : TKEventListener<TKPanelEvent>
    {
        public void OnTKEvent(TKPanelEvent e)
        {
            Received.Add("recruiter");
            // This runs again on every record; the repeated add and remove have no effect the
            // second time, which is why "late" appears just once below.
            foreach (var l in toAdd) TKEventManager.AddListener(l);
            if (toRemove is not null) TKEventManager.RemoveListener(toRemove);
        }
    }

    [Fact]
    public void Listeners_changed_during_a_dispatch_take_effect_from_the_next_record()
    {
        var late = new PanelListener("late");
        var removed = new PanelListener("removed");
        TKEventManager.AddListener<TKPanelEvent>(new Recruiter([late], removed));
        TKEventManager.AddListener<TKPanelEvent>(removed);

        TKEventManager.TriggerEvent(new TKPanelEvent("first", TKPanelEvent.PanelEventType.Open));
        // the dispatch walked the listeners registered when it began
        Assert.Equal(["recruiter", "removed:panel:first"], Received);

        Received.Clear();
        TKEventManager.TriggerEvent(new TKPanelEvent("second", TKPanelEvent.PanelEventType.Open));
        Assert.Equal(["recruiter", "late:panel:second"], Received);
    }
}
