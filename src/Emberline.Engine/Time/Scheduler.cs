/*
 * Keeps waiting sequences in one list and resumes them in passes. Start runs a sequence up to its
 * first wait and lists it only if it has one; the Run methods then step those whose recorded wait
 * fits that moment. Sequences that end in a pass leave the list and are reported to their owner
 * through CoroutineEnded.
 */
using Emberline.Engine.Scene;

namespace Emberline.Engine.Time;

/// <summary>Resumes timed sequences at their moments of the frame loop.</summary>
internal static class Scheduler
{
    private static readonly List<Coroutine> s_running = new();
    private static readonly List<Coroutine> s_resume = new();

    public static int Count => s_running.Count;

    public static void Start(Coroutine co)
    {
        if (co.Step()) s_running.Add(co);
        else co.Owner.CoroutineEnded(co);
    }

    /// <summary>Frame-time waits: next frame, game and real seconds, conditions and other sequences.</summary>
    public static void RunFrame() => Run(static co => co.Kind switch
    {
        Coroutine.WaitKind.NextFrame => Clock.FrameCount > co.YieldFrame,
        Coroutine.WaitKind.GameTime => Clock.Time >= co.WakeAt,
        Coroutine.WaitKind.RealTime => Clock.RealtimeSinceStartup >= co.WakeAt,
        Coroutine.WaitKind.Until => SafeCondition(co) == co.ConditionValue,
        Coroutine.WaitKind.Other => co.Awaited is null || co.Awaited.IsDone,
        _ => false,
    });

    public static void RunEndOfFrame() => Run(static co => co.Kind == Coroutine.WaitKind.EndOfFrame);

    public static void RunFixedStep() => Run(static co => co.Kind == Coroutine.WaitKind.FixedStep);

    private static bool SafeCondition(Coroutine co)
    {
        try { return co.Condition?.Invoke() ?? true; }
        catch (Exception e)
        {
            Platform.Log.Exception(e, co.Owner);
            co.Finish();
            // Returning the awaited value makes the finished sequence count as due, so Run removes
            // it in this same pass.
            return co.ConditionValue;
        }
    }

    private static void Run(Func<Coroutine, bool> due)
    {
        if (s_running.Count == 0) return;
        s_resume.Clear();
        // Due sequences are collected before any is stepped, because a step can start others and
        // so change s_running. One started during the second loop waits for a later pass.
        for (int i = 0; i < s_running.Count; i++)
        {
            Coroutine co = s_running[i];
            if (co.IsDone || due(co)) s_resume.Add(co);
        }
        for (int i = 0; i < s_resume.Count; i++)
        {
            Coroutine co = s_resume[i];
            // An earlier step in this loop may have finished this sequence, so IsDone is checked
            // again.
            if (co.IsDone || !co.Step())
            {
                s_running.Remove(co);
                co.Owner.CoroutineEnded(co);
            }
        }
        s_resume.Clear();
    }

    /// <summary>
    /// Drops the sequences without finishing them or telling their owners.
    /// </summary>
    public static void Reset()
    {
        s_running.Clear();
        s_resume.Clear();
    }
}
