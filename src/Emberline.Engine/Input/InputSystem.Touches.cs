/*
 * Builds the frame's touch list from the pending device state and serves it to readers. Each poll
 * copies the old list aside, adds the fingers now down, reports the missing ones as lifted, then
 * sorts by finger id. Phases and movement come from comparing the two lists by id, so the poll
 * must run once per frame, after the mouse position is updated.
 */
using Emberline.Engine.Platform;
using System.Numerics;
using Emberline.Engine.Time;

namespace Emberline.Engine.Input;

public static partial class InputSystem
{
    public const int MaxTouches = 10;

    private static readonly Touch[] s_touches = new Touch[MaxTouches];
    private static readonly Touch[] s_prevTouches = new Touch[MaxTouches];
    private static int s_touchCount;

    /// <summary>Touches of this frame, including ones that ended in it; the mouse pointer is finger 0 while its left button is held.</summary>
    public static int TouchCount { get { EnsureInstalled(); return s_touchCount; } }

    public static Touch GetTouch(int index)
    {
        EnsureInstalled();
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)s_touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return s_touches[index];
    }

    public static ReadOnlySpan<Touch> Touches
    {
        // The span views the live array, which the next poll overwrites; copy touches that must
        // outlast the frame.
        get { EnsureInstalled(); return new ReadOnlySpan<Touch>(s_touches, 0, s_touchCount); }
    }

    /// <summary>Fingers down now (touches that ended in this frame not counted).</summary>
    public static int ActiveTouchCount
    {
        get
        {
            EnsureInstalled();
            int n = 0;
            for (int i = 0; i < s_touchCount; i++)
                if (s_touches[i].IsDown) n++;
            return n;
        }
    }

    private static void PollTouches(InputFeed.State f)
    {
        int prevCount = s_touchCount;
        Array.Copy(s_touches, s_prevTouches, prevCount);
        float dt = Clock.UnscaledDeltaTime;
        int n = 0;

        // The mouse gives up id 0 when a real touch already uses it, since ids must stay unique
        // within a frame.
        bool mouseFinger = f.HasMouse && f.MouseButtons[0] && !App.CursorLocked;
        for (int i = 0; i < f.TouchCount; i++)
            if (f.TouchIds[i] == 0) mouseFinger = false;
        if (mouseFinger) n = AddDown(n, 0, s_mousePosition, prevCount, dt);
        for (int i = 0; i < f.TouchCount && n < MaxTouches; i++) n = AddDown(n, f.TouchIds[i], f.TouchPositions[i], prevCount, dt);

        TouchPhase lift = f.CancelTouches ? TouchPhase.Canceled : TouchPhase.Ended;
        f.CancelTouches = false;
        for (int p = 0; p < prevCount && n < MaxTouches; p++)
        {
            Touch t = s_prevTouches[p];
            // A touch already reported as lifted is dropped here, so a lift shows for one frame
            // only.
            if (!t.IsDown || IndexOf(t.FingerId, n) >= 0) continue;
            s_touches[n++] = new Touch(t.FingerId, t.Position, Vector2.Zero, lift, dt);
        }

        // Keep them ordered by finger id so readers see a stable order.
        for (int i = 1; i < n; i++)
        {
            Touch t = s_touches[i];
            int k = i - 1;
            // With ids 0, 5, 2, the 5 moves up one place and 2 lands at index 1.
            while (k >= 0 && s_touches[k].FingerId > t.FingerId)
            {
                s_touches[k + 1] = s_touches[k];
                k--;
            }
            s_touches[k + 1] = t;
        }
        s_touchCount = n;
    }

    /// <summary>
    /// Writes finger id at slot n and returns the new count, or n unchanged for a duplicate id. A
    /// finger down last frame at (10, 10) and now at (13, 10) is Moved by (3, 0); one not down then
    /// is Began.
    /// </summary>
    private static int AddDown(int n, int id, Vector2 pos, int prevCount, float dt)
    {
        if (IndexOf(id, n) >= 0) return n;
        for (int p = 0; p < prevCount; p++)
        {
            Touch t = s_prevTouches[p];
            if (t.FingerId != id || !t.IsDown) continue;
            Vector2 d = pos - t.Position;
            s_touches[n] = new Touch(id, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, dt);
            return n + 1;
        }
        s_touches[n] = new Touch(id, pos, Vector2.Zero, TouchPhase.Began, dt);
        return n + 1;
    }

    /// <summary>
    /// Searches only the first n slots, because later ones may still hold last frame's touches.
    /// </summary>
    private static int IndexOf(int id, int n)
    {
        for (int i = 0; i < n; i++)
            if (s_touches[i].FingerId == id) return i;
        return -1;
    }

    private static void ResetTouches()
    {
        Array.Clear(s_touches);
        Array.Clear(s_prevTouches);
        s_touchCount = 0;
    }
}
