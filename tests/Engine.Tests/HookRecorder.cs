/*
 * Gives tests a trace of engine callbacks: each hook appends its label and name to one static
 * list, so entries of several recorders stand in call order until a test clears them.
 */
using System.Collections;

namespace Gemfall.Engine.Tests;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class HookRecorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string label = "R";

    protected override void Awake() => Journal.Add(label + ".Awake");
    protected override void OnEnable() => Journal.Add(label + ".OnEnable");
    protected override void Start() => Journal.Add(label + ".Start");
    protected override void Update() => Journal.Add(label + ".Update");
    protected override void OnDisable() => Journal.Add(label + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(label + ".OnDestroy");

    /// <summary>
    /// Writes one tick per resume and never ends by itself.
    /// </summary>
    public IEnumerator Ticker()
    {
        while (true)
        {
            Journal.Add(label + ".tick");
            yield return null;
        }
    }
}
