/*
 * Exercises what is drawn over the game's own widgets: queued toasts, the text entry box and
 * immediate-mode buttons and boxes, along with the default icon atlas. The overlay tests step a
 * headless host through a UiFixture, feed typing or touches between frames, and then inspect the
 * scene objects or the draw list. Input set through InputFeed is judged only after a frame has
 * run, so the order of feeding, stepping and asserting matters.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Rendering;
using Emberline.Engine.UI;

namespace Emberline.Engine.Tests.UI;

public sealed class OverlayTests
{
    /// <summary>
    /// Looked up by path at each call, so the alpha read is that of the panel now in the scene. A
    /// missing object or component fails the test with a null reference.
    /// </summary>
    private static Panel ToastPanel() => Emberline.Engine.Scene.GameObject.Find("UI Root/Toast")!.GetComponent<Panel>()!;

    [Fact]
    public void ToastsFadeInHoldFadeOutAndQueue()
    {
        using var ui = new UiFixture(frameTime: 0.05f);
        Toast.Show("First", 1f);
        Toast.Show("Second", 1f);
        ui.Host.RunFrames(2);
        Assert.Equal("First", Toast.Current);
        Assert.InRange(ToastPanel().Alpha, 0.1f, 0.9f);      // fading in
        // Time since the first frame is now about 0.6 s, past the fade-in and within the hold. The
        // next step brings it to about 1.9 s, by which time the second message has taken over, and
        // the last to about 3.9 s, when the queue is empty.
        ui.Host.RunFor(0.5f);
        Assert.Equal(1f, ToastPanel().Alpha);
        Label text = Emberline.Engine.Scene.GameObject.Find("UI Root/Toast/Text")!.GetComponent<Label>()!;
        // Root space has its origin at the screen centre with y up, so on a 720-high screen the
        // bottom edge is at -360 and a YMin under -200 lies in the lower part.
        Assert.True(text.RootRect.YMin < -200f && MathF.Abs(text.RootRect.Center.X) < 0.01f); // bottom centre
        ui.Host.RunFor(1.3f);
        Assert.Equal("Second", Toast.Current);
        ui.Host.RunFor(2f);
        Assert.Null(Toast.Current);
        Assert.Equal(0f, ToastPanel().Alpha);
    }

    [Fact]
    public void TextKeyboardTakesTypingAndReportsDoneOrCancel()
    {
        using var ui = new UiFixture();
        TextKeyboard k = TextKeyboard.Open("", "Enter developer mode password..");
        ui.Host.RunFrame();
        Assert.True(k.Active);
        Assert.Contains("Enter developer", Emberline.Engine.Scene.GameObject.Find("UI Root/Text Keyboard/Box/Entry/Text")!.GetComponent<Label>()!.Text);

        // The backspace removes the x before it, so a, b, x, backspace, c leaves "abc".
        InputFeed.TypeText("abx\bc");
        ui.Host.RunFrame();
        Assert.Equal("abc", k.Text);
        // A line feed ends the entry and is not added to the text. The box itself leaves the scene
        // by the following frame.
        InputFeed.TypeText("\n");
        ui.Host.RunFrame();
        Assert.True(k.Done);
        Assert.Equal("abc", k.Text);
        ui.Host.RunFrame();
        Assert.Null(Emberline.Engine.Scene.GameObject.Find("UI Root/Text Keyboard"));

        // The Cancel button closes it; the shade keeps presses off the game's widgets meanwhile.
        int behind = 0;
        // At 1200 by 700 this button also lies under the tapped point, so a press that got through
        // the shade would raise the counter.
        UIBuilder.Button("Behind", null, "x", 1200f, 700f, _ => behind++);
        TextKeyboard k2 = TextKeyboard.Open("x");
        ui.Tap(-120f, -60f);
        Assert.True(k2.WasCanceled);
        Assert.Equal(0, behind);
        Assert.Null(TextKeyboard.Current);
    }

    /// <summary>Issues immediate-mode calls in its late update, as a tool would.</summary>
    private sealed class Drawer : Emberline.Engine.Scene.Component
    {
        /// <summary>
        /// Holds the drawing calls for the frame. The test assigns a lambda that captures its own
        /// counters, and null draws nothing.
        /// </summary>
        public Action? Draw;
        protected override void LateUpdate() => Draw?.Invoke();
    }

    [Fact]
    public void ImmediateDrawingIsPerFrameAndButtonsReportAClickInside()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        bool box = false;
        Drawer d = new Emberline.Engine.Scene.GameObject("Console").AddComponent<Drawer>();
        // Pixels from the top-left: the button covers x 100..200, y 50..90.
        d.Draw = () =>
        {
            // The call both draws the button and reports a click, so it has to be repeated in each
            // frame in which the button should exist.
            if (ImmediateUI.Button(100f, 50f, 100f, 40f, "Close")) clicks++;
            if (box) ImmediateUI.Box(0f, 0f, 10f, 10f, Color.Red);
        };

        // Touches measure y up from the bottom, but immediate drawing measures it down from the
        // top. Hence 720 - 70 = 650 is 70 pixels below the top edge, inside the button's 50 to 90.
        InputFeed.SetTouch(0, new Vector2(150f, 720f - 70f));
        ui.Host.RunFrame();
        InputFeed.ReleaseTouch(0);
        ui.Host.RunFrame();
        Assert.Equal(1, clicks);
        InputFeed.SetTouch(0, new Vector2(150f, 720f - 70f));
        ui.Host.RunFrame();
        // The press began on the button but the finger leaves it before lifting, so the release
        // must not count and the total stays at 1.
        InputFeed.SetTouch(0, new Vector2(400f, 720f - 70f)); // released outside
        ui.Host.RunFrame();
        InputFeed.ReleaseTouch(0);
        ui.Host.RunFrame();
        Assert.Equal(1, clicks);

        box = true;
        ui.Host.RunFrame();
        Assert.Contains(UIDrawList.Commands.ToArray(), c => c.Color == Color.Red);
        // Nothing removes the box explicitly: leaving out the call for one frame is enough for its
        // command to go.
        box = false;
        ui.Host.RunFrame();
        Assert.DoesNotContain(UIDrawList.Commands.ToArray(), c => c.Color == Color.Red);
    }

    [Fact]
    public void DefaultAtlasHoldsTheGameIconsWithPaddingAndBorders()
    {
        UIAtlas atlas = UIAtlas.Default;
        foreach (string name in new[] { "fire_1f525", "emptystar", "filledstar", "RaiseLoader", "LowerLoader", "joystick_base", "joystick_knob", "arrow", "button_round", "button_rounded", "rounded_rect", "white" })
        {
            AtlasSprite s = atlas.GetSprite(name) ?? throw new Xunit.Sdk.XunitException("missing " + name);
            // The right and top ends of the sprite's rectangle must lie within the atlas, which
            // also keeps the pixel index below inside the array.
            Assert.InRange(s.X + s.Width, 1, atlas.Width);
            Assert.InRange(s.Y + s.Height, 1, atlas.Height);
            // Some pixel of every icon is painted.
            bool painted = false;
            // Pixels are stored row by row at four bytes each, and the test reads the fourth byte.
            // With an atlas 100 wide, x 3 and y 2 give (200 + 3) * 4 + 3 = 815. Both loops stop at
            // the first byte above 200.
            for (int y = s.Y; y < s.Y + s.Height && !painted; y++)
                for (int x = s.X; x < s.X + s.Width && !painted; x++)
                    painted = atlas.Pixels[(y * atlas.Width + x) * 4 + 3] > 200;
            Assert.True(painted, name);
        }
        Assert.True(atlas.GetSprite("rounded_rect")!.HasBorder);
        Assert.False(atlas.GetSprite("white")!.HasPadding);
        Assert.Null(atlas.GetSprite("no such icon"));
    }
}
