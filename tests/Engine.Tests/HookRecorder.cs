/*
 * Appends the label and the name of the running hook to one static list, so the order of hooks
 * across several objects can be read from a single place. The list outlives each test, so a test
 * clears it before the part it checks.
 */
using System.Collections;

namespace Gemfall.Engine.Tests;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class HookRecorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Label = "R";

    protected override void Awake() => Journal.Add(Label + ".Awake");
    protected override void OnEnable() => Journal.Add(Label + ".OnEnable");
    protected override void Start() => Journal.Add(Label + ".Start");
    protected override void Update() => Journal.Add(Label + ".Update");
    protected override void OnDisable() => Journal.Add(Label + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(Label + ".OnDestroy");

    /// <summary>
    /// Adds one entry per resume and has no end of its own, so whoever runs it must stop it.
    /// </summary>
    public IEnumerator Ticker()
    {
        while (true)
        {
            Journal.Add(Label + ".tick");
            yield return null;
        }
    }
}
