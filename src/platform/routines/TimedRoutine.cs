using System.Collections;

namespace Ridgehaul.Platform;

/// <summary>A running timed routine. It stops when it ends, when stopped, or with its object.</summary>
public sealed class TimedRoutine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal enum WaitKind { None, NextFrame, Scaled, Real, EndOfFrame, Routine }
    internal WaitKind Kind;
    internal double Until;
    internal long YieldFrame;
    internal TimedRoutine? AwaitedRoutine;

    internal TimedRoutine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    internal void Finish() => IsDone = true;
}
