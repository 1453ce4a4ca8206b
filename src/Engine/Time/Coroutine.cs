using System.Collections;

namespace Gemfall.Engine;

/// <summary>A running timed routine. Yield null to wait one frame, a <see cref="WaitForSeconds"/> to wait scaled time.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour _owner;
    internal readonly Stack<IEnumerator> _stack = new(2);
    internal double _resumeAt;          // scaled time
    internal double _resumeAtUnscaled;  // unscaled time
    internal Coroutine? _waitingFor;
    internal CustomYieldInstruction? _custom;
    internal bool _waitFrame;
    internal int _startedFrame;

    public bool isDone { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        _owner = owner;
        _stack.Push(routine);
    }
}
