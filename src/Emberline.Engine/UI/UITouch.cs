using System.Numerics;
using Emberline.Engine.Scene;

namespace Emberline.Engine.UI;

/// <summary>The UI's view of one finger (finger 0 is the mouse pointer) while it is down.</summary>
public sealed class UITouch
{
    public int FingerId { get; internal set; }

    /// <summary>Position in the main root's space (UI units, origin at the screen centre, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Position in screen pixels from the bottom-left corner, y up.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Movement in this frame, UI units.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Movement since the press, UI units.</summary>
    public Vector2 TotalDelta { get; internal set; }

    /// <summary>The object whose widget was under the finger when it went down (null: none).</summary>
    public GameObject? Pressed { get; internal set; }

    /// <summary>The object whose widget is under the finger now.</summary>
    public GameObject? Current { get; internal set; }

    /// <summary>The finger has moved beyond the drag threshold since the press.</summary>
    public bool DragStarted { get; internal set; }

    /// <summary>Real time of the press, seconds.</summary>
    public float PressTime { get; internal set; }

    public bool IsDown { get; internal set; }

    // What the dispatch has to send this frame.
    internal bool SendPress, SendRelease, SendDragStart, SendDragEnd, SendClick, SendDoubleClick;
    internal Vector2 SendDrag;
}
