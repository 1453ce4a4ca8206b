namespace Gemfall.Engine;

/// <summary>A scene loading in the background: progress from 0 to 1, done once the scene has replaced the old one.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal int _unitsDone;
    internal int _unitsTotal;
    internal double _startedAt;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public string sceneName { get; }

    internal AsyncOperation(string sceneName) { this.sceneName = sceneName; }

    public override bool keepWaiting => !isDone;
}
