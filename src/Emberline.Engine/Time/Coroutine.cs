/*
 * Runs a sequence written as an iterator, one wait at a time. Step drives the innermost iterator
 * on a stack until it yields something to wait for, then records that wait in Kind and its
 * companion fields and returns true. Scheduler reads those fields to decide when to call Step
 * again. Once the stack runs dry, by a normal end or an exception, Finish marks the sequence done.
 */
using System.Collections;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Time;

/// <summary>
/// A running timed sequence. Yield null to wait a frame, a <see cref="YieldInstruction"/> to wait
/// for it, another <see cref="IEnumerator"/> to run it nested, or a <see cref="Coroutine"/> to wait for it to end.
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// Tells which of the fields below is in force; the others may still hold values from an
    /// earlier wait.
    /// </summary>
    internal WaitKind Kind;
    internal float WakeAt;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Coroutine? Awaited;
    /// <summary>
    /// Scheduler resumes only when FrameCount is greater than this, so a yield in frame 7 resumes
    /// in frame 8 at the earliest, even if RunFrame comes later in frame 7.
    /// </summary>
    internal int YieldFrame;

    internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, FixedStep, Until, Other }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        Condition = null;
        Awaited = null;
    }

    /// <summary>Advances until the next wait; returns false when the sequence has ended.</summary>
    internal bool Step()
    {
        while (!IsDone && _stack.Count > 0)
        {
            IEnumerator top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Platform.Log.Exception(e, Owner);
                more = false;
                // Emptying the stack ends the whole sequence, so outer iterators do not go on
                // after a nested one throws.
                _stack.Clear();
            }
            if (!more)
            {
                // After an exception the stack is already empty and Pop would throw. Otherwise
                // only the finished iterator goes, and its parent moves on within this same call.
                if (_stack.Count > 0) _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.NextFrame;
                    YieldFrame = Clock.FrameCount;
                    return true;
                case WaitForSeconds w:
                    Kind = WaitKind.GameTime;
                    WakeAt = Clock.Time + w.Seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    Kind = WaitKind.RealTime;
                    WakeAt = Clock.RealtimeSinceStartup + w.Seconds;
                    return true;
                case WaitForEndOfFrame:
                    Kind = WaitKind.EndOfFrame;
                    return true;
                case WaitForFixedUpdate:
                    Kind = WaitKind.FixedStep;
                    return true;
                case WaitUntil u:
                    Kind = WaitKind.Until;
                    Condition = u.Condition;
                    ConditionValue = true;
                    return true;
                case WaitWhile w:
                    Kind = WaitKind.Until;
                    Condition = w.Condition;
                    ConditionValue = false;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Coroutine other:
                    // The awaited sequence is already over, so the iterator moves on at once
                    // without losing a frame.
                    if (other.IsDone) continue;
                    Kind = WaitKind.Other;
                    Awaited = other;
                    return true;
                default:
                    Kind = WaitKind.NextFrame;
                    YieldFrame = Clock.FrameCount;
                    return true;
            }
        }
        Finish();
        return false;
    }
}
