/*
 * Turns the frame's touches, mouse position and wheel into handler calls on scene objects.
 * ProcessPointers first updates a UITouch record per finger and marks what it has to send, then
 * Deliver sends the marks through Send, and finally Hover deals with the mouse. Updating and
 * sending stay separate so that handlers see the state of all fingers for this frame. Records live
 * in s_touches while a finger is down and return to s_pool after their last events.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Engine.UI;

internal sealed partial class UISystem
{
    private enum Ev { Press, Release, Click, DoubleClick, DragStart, Drag, DragEnd, Scroll, HoverOn, HoverOff }

    /// <summary>
    /// Kept in ascending finger id by Acquire.
    /// </summary>
    private static readonly List<UITouch> s_touches = new();
    private static readonly Stack<UITouch> s_pool = new();
    /// <summary>
    /// Holds the first click of a possible double click; null when no pair is open.
    /// </summary>
    private static GameObject? s_lastClick;
    private static float s_lastClickTime = float.NegativeInfinity;

    internal static IReadOnlyList<UITouch> ActiveTouches => s_touches;

    /// <summary>
    /// Walks the sorted widgets from front to back and returns the first raycast target under the
    /// point, or null. Active state and Root are checked again because a widget may have been
    /// disabled since the last Layout. Opacity is not tested, so a transparent target still takes
    /// hits.
    /// </summary>
    internal static Widget? HitTest(Vector2 screenPixels)
    {
        for (int i = s_widgets.Count - 1; i >= 0; i--)
        {
            Widget w = s_widgets[i];
            if (!w.RaycastTarget || !w.IsActiveAndEnabled || w.Root is null) continue;
            if (w.Contains(w.Root.ScreenToUI(screenPixels))) return w;
        }
        return null;
    }

    private static void ProcessPointers()
    {
        ReadOnlySpan<Touch> touches = InputSystem.Touches;
        float wheel = InputSystem.MouseScrollDelta.Y;
        bool needFresh = wheel != 0f;
        foreach (Touch t in touches)
            if (t.Phase != TouchPhase.Moved && t.Phase != TouchPhase.Stationary) needFresh = true;
        // Hit-test against what exists now, so UI built this frame already answers.
        if (needFresh) Layout();

        UIRoot? main = UIRoot.Main;
        float now = Clock.RealtimeSinceStartup;

        // First bring every touch up to date, so handlers see all fingers of this frame.
        foreach (Touch t in touches)
        {
            UITouch? u = Find(t.FingerId);
            if (u is null || t.Phase == TouchPhase.Began)
            {
                // A finger with no press in progress that is already up has nothing to deliver.
                if (!t.IsDown) continue;
                // A known finger that begins again reuses its record, which keeps one record per
                // id.
                u ??= Acquire(t.FingerId);
                Widget? hit = HitTest(t.Position);
                u.Position = Map(main, t.Position);
                u.ScreenPosition = t.Position;
                u.Delta = Vector2.Zero;
                u.TotalDelta = Vector2.Zero;
                u.Pressed = u.Current = hit?.GameObject;
                u.DragStarted = false;
                u.PressTime = now;
                u.IsDown = true;
                // A press on empty space is still tracked, but with Pressed null it sends no
                // events.
                u.SendPress = u.Pressed is not null;
                continue;
            }
            Vector2 pos = Map(main, t.Position);
            u.Delta = pos - u.Position;
            u.Position = pos;
            u.ScreenPosition = t.Position;
            // A finger that rests keeps its last Current; the hit test is repeated only on
            // movement or lift.
            if (u.Delta != Vector2.Zero || !t.IsDown) u.Current = HitTest(t.Position)?.GameObject;
            if (u.Pressed is not null && u.Delta != Vector2.Zero)
            {
                // Sums signed movement, so going back and forth cancels out.
                u.TotalDelta += u.Delta;
                if (u.DragStarted) u.SendDrag = u.Delta;
                else if (u.TotalDelta.Length() >= UIInput.DragThreshold)
                {
                    u.DragStarted = true;
                    u.SendDragStart = true;
                    // The first drag carries everything since the press, so no movement is lost:
                    // with a threshold of 10, steps of 6 and 6 in one direction send a drag of 12.
                    u.SendDrag = u.TotalDelta;
                }
            }
            if (t.IsDown) continue;
            u.IsDown = false;
            if (u.Pressed is null) continue;
            u.SendDragEnd = u.DragStarted;
            u.SendRelease = true;
            // A cancelled touch gets its release but no click. A finger that dragged still clicks
            // if it ends on the object it pressed.
            if (t.Phase == TouchPhase.Ended && u.Current == u.Pressed)
            {
                u.SendClick = true;
                if (s_lastClick == u.Pressed && now - s_lastClickTime <= UIInput.DoubleClickTime)
                {
                    u.SendDoubleClick = true;
                    // Closes the pair, so a third quick click starts a new one instead of giving a
                    // second double click.
                    s_lastClick = null;
                }
                else
                {
                    s_lastClick = u.Pressed;
                    s_lastClickTime = now;
                }
            }
        }
        // Fingers that vanished without an end (engine reset of the device state) are dropped quietly.
        for (int i = s_touches.Count - 1; i >= 0; i--)
        {
            UITouch u = s_touches[i];
            if (!u.IsDown || Present(touches, u.FingerId)) continue;
            // The pressed object still gets its drag end and release, so it does not stay held,
            // but no click is marked.
            u.IsDown = false;
            u.SendDragEnd = u.DragStarted && u.Pressed is not null;
            u.SendRelease = u.Pressed is not null;
        }

        // Then deliver, finger by finger.
        for (int i = 0; i < s_touches.Count; i++) Deliver(s_touches[i]);
        UIInput.CurrentTouch = null;
        // Runs only after all deliveries, and backwards so that removal does not shift entries
        // still to be visited.
        for (int i = s_touches.Count - 1; i >= 0; i--)
        {
            UITouch u = s_touches[i];
            if (u.IsDown) continue;
            s_touches.RemoveAt(i);
            // Pooled records must not keep scene objects alive.
            u.Pressed = u.Current = null;
            s_pool.Push(u);
        }

        Hover(main, wheel);
    }

    /// <summary>
    /// Sends everything to the object that was pressed, even when the finger has since moved off
    /// it. The order is fixed: press, drag start, drag, drag end, release, click, double click.
    /// </summary>
    private static void Deliver(UITouch u)
    {
        UIInput.CurrentTouch = u;
        GameObject? go = u.Pressed;
        if (u.SendPress) Send(go, Ev.Press, default, 0f);
        if (u.SendDragStart) Send(go, Ev.DragStart, default, 0f);
        if (u.SendDrag != Vector2.Zero) Send(go, Ev.Drag, u.SendDrag, 0f);
        if (u.SendDragEnd) Send(go, Ev.DragEnd, default, 0f);
        if (u.SendRelease) Send(go, Ev.Release, default, 0f);
        if (u.SendClick) Send(go, Ev.Click, default, 0f);
        if (u.SendDoubleClick) Send(go, Ev.DoubleClick, default, 0f);
        // The record lives on into the next frame, so marks left set would be sent again.
        u.SendPress = u.SendRelease = u.SendDragStart = u.SendDragEnd = u.SendClick = u.SendDoubleClick = false;
        u.SendDrag = Vector2.Zero;
    }

    /// <summary>
    /// Runs after lifted fingers are removed, so they no longer count as being over the UI.
    /// </summary>
    private static void Hover(UIRoot? main, float wheel)
    {
        bool over = false;
        for (int i = 0; i < s_touches.Count; i++)
            if (s_touches[i].Current is not null) over = true;
        if (!InputSystem.MousePresent)
        {
            // With the mouse gone, the last hovered object gets a single hover-off.
            if (UIInput.HoveredObject is { } old)
            {
                UIInput.HoveredObject = null;
                Send(old, Ev.HoverOff, default, 0f);
            }
            UIInput.IsPointerOverUI = over;
            return;
        }
        Vector2 mouse = InputSystem.MousePosition;
        GameObject? hovered = HitTest(mouse)?.GameObject;
        if (hovered != UIInput.HoveredObject)
        {
            GameObject? old = UIInput.HoveredObject;
            // Stored before sending, so handlers that read HoveredObject see the new one; the old
            // object is told first.
            UIInput.HoveredObject = hovered;
            Send(old, Ev.HoverOff, default, 0f);
            Send(hovered, Ev.HoverOn, default, 0f);
        }
        if (wheel != 0f) Send(hovered, Ev.Scroll, default, wheel);
        UIInput.IsPointerOverUI = over || hovered is not null;
        _ = main;
    }

    /// <summary>
    /// Calls the matching handler on each enabled component of the object. Only Drag uses v and
    /// only Scroll uses f.
    /// </summary>
    private static void Send(GameObject? go, Ev ev, Vector2 v, float f)
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) return;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (ev)
                {
                    case Ev.Press: (c as IPressHandler)?.OnPress(true); break;
                    case Ev.Release: (c as IPressHandler)?.OnPress(false); break;
                    case Ev.Click: (c as IClickHandler)?.OnClick(); break;
                    case Ev.DoubleClick: (c as IDoubleClickHandler)?.OnDoubleClick(); break;
                    case Ev.DragStart: (c as IDragStartHandler)?.OnDragStart(); break;
                    case Ev.Drag: (c as IDragHandler)?.OnDrag(v); break;
                    case Ev.DragEnd: (c as IDragEndHandler)?.OnDragEnd(); break;
                    case Ev.Scroll: (c as IScrollHandler)?.OnScroll(f); break;
                    case Ev.HoverOn: (c as IHoverHandler)?.OnHover(true); break;
                    case Ev.HoverOff: (c as IHoverHandler)?.OnHover(false); break;
                }
            }
            catch (Exception e)
            {
                // Logged per component, so a handler that throws does not keep the event from the
                // others.
                Log.Exception(e, c);
            }
            // A handler may destroy or deactivate its own object; the remaining components are
            // then skipped.
            if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        }
    }

    /// <summary>
    /// Without a main root, positions stay in screen pixels.
    /// </summary>
    private static Vector2 Map(UIRoot? root, Vector2 px) => root is null ? px : root.ScreenToUI(px);

    private static UITouch? Find(int id)
    {
        for (int i = 0; i < s_touches.Count; i++)
            if (s_touches[i].FingerId == id) return s_touches[i];
        return null;
    }

    private static bool Present(ReadOnlySpan<Touch> touches, int id)
    {
        foreach (Touch t in touches)
            if (t.FingerId == id) return true;
        return false;
    }

    private static UITouch Acquire(int id)
    {
        // Sets only the id; the caller fills in the press state, and Deliver has already cleared
        // the marks of a pooled record.
        UITouch u = s_pool.Count > 0 ? s_pool.Pop() : new UITouch();
        u.FingerId = id;
        // Keep finger order so readers see a stable list.
        int at = 0;
        while (at < s_touches.Count && s_touches[at].FingerId < id) at++;
        s_touches.Insert(at, u);
        return u;
    }

    /// <summary>
    /// Drops touches without sending their pending events. Negative infinity makes the time since
    /// the last click infinite, so the next click cannot complete a pair.
    /// </summary>
    private static void ResetPointers()
    {
        s_touches.Clear();
        s_pool.Clear();
        s_lastClick = null;
        s_lastClickTime = float.NegativeInfinity;
    }
}
