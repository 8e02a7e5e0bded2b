/*
 * Feeds pointer, touch and wheel input to the UI and checks which widget hears which events, and
 * in what order. Target places a widget and puts a Recorder on the same object; the Recorder turns
 * each handler call into a word, so a test compares whole sequences. Input comes through
 * UiFixture's gestures, or through InputFeed followed by a frame. Positions are UI units from the
 * screen centre with y up, and UiFixture.Px converts them for InputFeed.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Engine.Tests.UI;

public sealed class EventTests
{
    /// <summary>Writes every event it receives as a short word.</summary>
    private sealed class Recorder : Component, IClickHandler, IPressHandler, IDoubleClickHandler, IDragStartHandler, IDragHandler, IDragEndHandler, IScrollHandler
    {
        /// <summary>
        /// Kept in order of arrival, so comparing the list also checks that nothing extra was sent.
        /// </summary>
        public readonly List<string> Log = new();
        public Vector2 Dragged;

        public void OnClick() => Log.Add("click");
        public void OnPress(bool isDown) => Log.Add(isDown ? "down" : "up");
        public void OnDoubleClick() => Log.Add("double");
        public void OnDragStart() => Log.Add("dragstart");
        public void OnDrag(Vector2 delta) { Log.Add("drag"); Dragged += delta; }
        public void OnDragEnd() => Log.Add("dragend");
        public void OnScroll(float delta) => Log.Add("scroll " + delta);
    }

    /// <summary>
    /// The position is the widget's centre: with the default size, x = -200 covers -250 to -150.
    /// </summary>
    private static Recorder Target(string name, float x, float y, float w = 100f, float h = 100f, int depth = 0, Transform? parent = null)
    {
        Widget area = UIBuilder.Area(name, parent, w, h).At(x, y).WithDepth(depth);
        return area.GameObject.AddComponent<Recorder>();
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameWidget()
    {
        using var ui = new UiFixture();
        Recorder a = Target("A", -200f, 0f);
        Recorder b = Target("B", 200f, 0f);

        ui.Tap(-200f, 0f);
        Assert.Equal(new[] { "down", "up", "click" }, a.Log);

        // Pressed on A, released over B: A hears the release, nobody clicks.
        a.Log.Clear();
        ui.Down(-200f, 0f);
        ui.Move(200f, 0f);
        ui.Up();
        // The drag ends before the release is reported, and both go to the widget that was
        // pressed, not to the one under the pointer.
        Assert.Equal(new[] { "down", "dragstart", "drag", "dragend", "up" }, a.Log);
        Assert.Empty(b.Log);

        // Pressing empty screen reaches nobody.
        ui.Tap(0f, 300f);
        Assert.Empty(b.Log);
    }

    [Fact]
    public void DragStartsPastTheThresholdAndDeliversAllMovement()
    {
        using var ui = new UiFixture();
        Recorder a = Target("Pad", 0f, 0f, 300f, 300f);
        ui.Down(0f, 0f);
        // About 2.2 units from the press point.
        ui.Move(2f, 1f);                   // under the threshold: nothing yet
        Assert.Equal(new[] { "down" }, a.Log);
        ui.Move(30f, 40f);
        ui.Move(30f, 40f);                 // no movement, no drag event
        ui.Move(60f, 10f);
        ui.Up();
        // Released on the same widget, so it is a click as well.
        Assert.Equal(new[] { "down", "dragstart", "drag", "drag", "dragend", "up", "click" }, a.Log);
        // The first drag must carry the movement made under the threshold too: (30, 40) and then
        // (30, -30) give (60, 10). Without it the sum would be short by (2, 1).
        Assert.Equal(new Vector2(60f, 10f), a.Dragged); // deltas add up to the whole movement, y up
    }

    [Fact]
    public void DoubleClickNeedsTwoClicksOnOneWidgetWithinTheTime()
    {
        using var ui = new UiFixture();
        Recorder a = Target("A", -200f, 0f);
        Recorder b = Target("B", 200f, 0f);
        ui.Tap(-200f, 0f);
        ui.Tap(-200f, 0f);
        ui.Tap(-200f, 0f);                 // a third click starts a new pair
        Assert.Equal(1, a.Log.Count(e => e == "double"));
        Assert.Equal(3, a.Log.Count(e => e == "click"));

        ui.Tap(200f, 0f);
        // The third click on A was still waiting for a partner, so this would be a double had the
        // click on B not broken the pair. It begins a new pair itself, which the wait then lets
        // lapse.
        ui.Tap(-200f, 0f);                 // another widget in between: no double
        ui.Host.RunFor(0.5f);
        ui.Tap(-200f, 0f);                 // too late
        Assert.Equal(1, a.Log.Count(e => e == "double"));
        Assert.DoesNotContain("double", b.Log);
    }

    [Fact]
    public void HitTestTakesTheDeepestInputWidgetIncludingInvisibleOnes()
    {
        using var ui = new UiFixture();
        Recorder low = Target("Low", 0f, 0f, depth: 1);
        Recorder high = Target("High", 20f, 0f, depth: 5);
        Panel cover = UIBuilder.Panel("Cover", null, depth: 3, alpha: 0f);
        // It spans x -70 to 30, Low -50 to 50 and High -30 to 70, so x = 40 misses this one and x
        // = 0 hits all three.
        Recorder hidden = Target("Invisible", -20f, 0f, parent: cover.Transform); // panel depth 3 beats widget depths of panel 0

        ui.Tap(40f, 0f);                   // only Low and High here; High is deeper
        Assert.Equal(new[] { "down", "up", "click" }, high.Log);
        Assert.Empty(low.Log);
        ui.Tap(0f, 0f);                    // all three overlap; the invisible cover's panel is in front
        Assert.Contains("click", hidden.Log);

        // Stays off for the rest of the test, leaving High and then Low as the front widget at the
        // centre.
        cover.GameObject.SetActive(false);
        high.Log.Clear();
        ui.Tap(0f, 0f);
        Assert.Contains("click", high.Log);

        // A widget that does not take input lets the press through.
        high.GameObject.GetComponent<Widget>()!.RaycastTarget = false;
        ui.Tap(0f, 0f);
        Assert.Contains("click", low.Log);
    }

    [Fact]
    public void WidgetsBuiltThisFrameAnswerAndTouchesAreListedWithTheirTargets()
    {
        using var ui = new UiFixture();
        Recorder a = Target("Fresh", 0f, 0f);
        // No frame has run since the widget was built, so the single frame below has to make it
        // hittable before it handles the touch.
        InputFeed.SetTouch(1, UiFixture.Px(0f, 0f));
        InputFeed.SetTouch(2, UiFixture.Px(500f, 300f));
        ui.Host.RunFrame();
        Assert.Equal(new[] { "down" }, a.Log);
        IReadOnlyList<UITouch> touches = UIInput.ActiveTouches;
        Assert.Equal(2, touches.Count);
        Assert.Same(a.GameObject, touches[0].Pressed);
        // A touch that lands on nothing is still listed, with no target.
        Assert.Null(touches[1].Pressed);
        Assert.Equal(new Vector2(500f, 300f), touches[1].Position);

        InputFeed.ReleaseAllTouches();
        ui.Host.RunFrame();
        // The property is read afresh instead of reusing the earlier list, and the release frame
        // must already have dropped both touches.
        Assert.Empty(UIInput.ActiveTouches);
        Assert.Equal(new[] { "down", "up", "click" }, a.Log);
    }

    [Fact]
    public void MouseWheelScrollsTheWidgetUnderThePointer()
    {
        using var ui = new UiFixture();
        Recorder a = Target("A", 0f, 0f);
        // Position and wheel are both fed before the one frame, so the scroll goes to the widget
        // at the new position. No button is down, so the log holds nothing else.
        InputFeed.SetMousePosition(UiFixture.Px(10f, 10f));
        InputFeed.AddMouseWheel(-1f);
        ui.Host.RunFrame();
        Assert.Equal(new[] { "scroll -1" }, a.Log);
        Assert.True(UIInput.IsPointerOverUI);
        Assert.Same(a.GameObject, UIInput.HoveredObject);
    }

    [Fact]
    public void ButtonCountsClicksAndEventListenerRelaysThem()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        Button b = UIBuilder.Button("Go", null, "Go", onClick: _ => clicks++);
        var drags = new List<Vector2>();
        // The listener sits on the button's own object, and the button must go on counting clicks
        // with it there.
        UIEventListener.Get(b.GameObject).Drag += drags.Add;
        ui.Tap(0f, 0f);
        // Off centre on purpose; it relies on the button's default size reaching this point.
        ui.Tap(90f, 20f);
        Assert.Equal(2, clicks);
        Assert.Equal(2, b.ClickCount);
        ui.Down(0f, 0f);
        ui.Move(0f, 20f);
        ui.Up();
        Assert.Equal(new[] { new Vector2(0f, 20f) }, drags);
        Assert.Equal(3, clicks); // released over the button after dragging still clicks
    }
}
