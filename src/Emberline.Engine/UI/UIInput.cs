using System.Numerics;
using Emberline.Engine.Scene;

namespace Emberline.Engine.UI;

/// <summary>The UI's pointer state and its event settings.</summary>
public static class UIInput
{
    /// <summary>UI units a pressed pointer must move before drag events start.</summary>
    public static float DragThreshold { get; set; } = 5f;

    /// <summary>Real seconds within which a second click on the same object is a double click.</summary>
    public static float DoubleClickTime { get; set; } = 0.35f;

    /// <summary>The touch whose event is being delivered (null outside event delivery).</summary>
    public static UITouch? CurrentTouch { get; internal set; }

    /// <summary>The fingers down now, in finger order, including those that pressed no widget.</summary>
    public static IReadOnlyList<UITouch> ActiveTouches => UISystem.ActiveTouches;

    /// <summary>The object under the mouse pointer.</summary>
    public static GameObject? HoveredObject { get; internal set; }

    /// <summary>The mouse pointer or a finger is over a widget that takes input.</summary>
    public static bool IsPointerOverUI { get; internal set; }

    /// <summary>The widget that takes input under a point in screen pixels (bottom-left origin, y up), deepest first.</summary>
    public static Widget? HitTest(Vector2 screenPixels) => UISystem.HitTest(screenPixels);

    internal static void Reset()
    {
        DragThreshold = 5f;
        DoubleClickTime = 0.35f;
        CurrentTouch = null;
        HoveredObject = null;
        IsPointerOverUI = false;
    }
}
