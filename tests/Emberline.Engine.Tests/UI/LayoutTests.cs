/*
 * Checks where widgets end up and what is drawn for them: anchors, root scaling, aspect ratio,
 * depth order and rotation. UiFixture gives a 1280 by 720 screen whose UI origin is the centre, so
 * its edges lie at ±640 and ±360. Some changes are applied directly with UpdateAnchors, others by
 * running a frame, and the difference matters because AnchorUpdate decides whether a frame
 * re-applies anchors. Drawing is read from UIDrawList after a frame.
 */
using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// X and Y are the lower left corner. Fields are compared to three decimals, as anchor sums are
    /// floating point.
    /// </summary>
    private static void AssertRect(UIRect expected, UIRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Fact]
    public void AnchorsPlaceSidesByRelativeAndAbsoluteOffsets()
    {
        using var ui = new UiFixture();
        Transform root = ui.Root.Transform;

        // Stretched across the screen with 10-unit margins, 50 high, 20 up from the bottom.
        Widget bar = UIBuilder.Area("Bar", null, 100f, 50f);
        bar.LeftAnchor.Set(root, 0f, 10f);
        bar.RightAnchor.Set(root, 1f, -10f);
        // No top anchor is set, so the height of 50 is kept. The sides work out as -640 + 10 =
        // -630, 640 - 10 = 630 and -360 + 20 = -340.
        bar.BottomAnchor.Set(root, 0f, 20f);
        bar.UpdateAnchors();
        AssertRect(new UIRect(-630f, -340f, 1260f, 50f), bar.RootRect);

        // A fill anchored to the bar with its right side at 25 % of it.
        Widget fill = UIBuilder.Area("Fill", bar.Transform, 1f, 1f);
        fill.SetAnchor(bar.Transform, 2f, 2f, 2f, 2f);
        // Only the relative part changes and the inset of 2 stays: -630 + 315 - 2 = -317.
        fill.RightAnchor.Relative = 0.25f;
        fill.UpdateAnchors();
        AssertRect(UIRect.FromMinMax(-628f, -338f, -630f + 1260f * 0.25f - 2f, -292f), fill.RootRect);

        // Moving the target moves anchored widgets at the next layout pass.
        bar.Transform.LocalPosition += new Vector3(0f, 100f, 0f);
        ui.Host.RunFrame();
        AssertRect(new UIRect(-630f, -340f, 1260f, 50f), bar.RootRect); // re-anchored to the screen
        bar.BottomAnchor.Absolute = 120f;
        ui.Host.RunFrame();
        Assert.Equal(-240f, bar.RootRect.Y, 3);
        // Bar and fill both settle in the same frame, so the bar must be placed before the fill
        // that hangs on it; the other order would leave the fill a frame behind.
        Assert.Equal(-238f, fill.RootRect.Y, 3);
    }

    [Fact]
    public void OnEnableAnchorsWaitForAnExplicitUpdateOrAResize()
    {
        using var ui = new UiFixture();
        Widget w = UIBuilder.Area("W", null, 100f, 40f);
        w.AnchorUpdate = AnchorUpdate.OnEnable;
        w.Pin(Pivot.TopRight, -20f, -20f);
        Assert.Equal(new Vector2(620f, 340f), new Vector2(w.RootRect.XMax, w.RootRect.YMax));

        w.TopAnchor.Absolute = -60f;
        ui.Host.RunFrame();
        Assert.Equal(340f, w.RootRect.YMax, 3); // not re-applied on its own
        w.UpdateAnchors();
        // The screen top is at 360, so the offset of -60 gives 300.
        Assert.Equal(300f, w.RootRect.YMax, 3);

        // A wider screen at the same height: the root grows to 1600 wide, the widget follows its edge.
        App.SetScreenSize(1600, 720);
        ui.Host.RunFrame();
        Assert.Equal(new Vector2(1600f, 720f), ui.Root.Size);
        // Half of 1600 less the margin of 20. The resize applied the anchors with no call to
        // UpdateAnchors.
        Assert.Equal(780f, w.RootRect.XMax, 3);
    }

    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(1000, 1000, 0.78125f, 1280f, 1280f)]
    [InlineData(640, 720, 0.5f, 1280f, 1440f)]
    public void ReferenceResolutionFitsTheWindow(int w, int h, float scale, float uiW, float uiH)
    {
        using var ui = new UiFixture();
        App.SetScreenSize(w, h);
        ui.Host.RunFrame();
        // The scale is the smaller of w / 1280 and h / 720, so the whole reference area fits and
        // the other side gains room. For 1000 by 1000 that is 0.78125, and 1000 / 0.78125 = 1280
        // units each way.
        Assert.Equal(scale, ui.Root.Scale, 4);
        Assert.Equal(uiW, ui.Root.Size.X, 2);
        Assert.Equal(uiH, ui.Root.Size.Y, 2);
        Assert.Equal(new Vector2(w, h), ui.Root.UIToScreen(new Vector2(uiW / 2f, uiH / 2f)));
    }

    [Fact]
    public void AspectFollowsTheLeadingSideAndPixelPerfectTakesTheImageSize()
    {
        using var ui = new UiFixture();
        Sprite s = UIBuilder.Sprite("Icon", null, "fire_1f525", 10f, 10f);
        AtlasSprite e = s.Entry!;
        Assert.Equal((128, 128), (e.FullWidth, e.FullHeight));
        Assert.True(e.HasPadding); // the flame does not fill its square
        // Takes the full 128 by 128 including the empty border, not just the visible flame.
        s.MakePixelPerfect();
        Assert.Equal(new Vector2(128f, 128f), s.Size);

        // Anchored top and bottom with the aspect led by the height: the width follows.
        s.AspectRatio = 2f;
        s.KeepAspectRatio = AspectMode.BasedOnHeight;
        s.BottomAnchor.Set(ui.Root.Transform, 0.5f, -45f);
        s.TopAnchor.Set(ui.Root.Transform, 0.5f, 45f);
        s.UpdateAnchors();
        // The anchors fix the height at 45 + 45 = 90, and the ratio of 2 makes the width 180.
        Assert.Equal(new Vector2(180f, 90f), s.Size);
        s.KeepAspectRatio = AspectMode.BasedOnWidth;
        s.Width = 50f;
        // The height follows as soon as the width is set, without a layout pass.
        Assert.Equal(new Vector2(50f, 25f), s.Size);
    }

    [Fact]
    public void DepthOrdersDrawingWithinPanelsAndPanelOpacityFadesChildren()
    {
        using var ui = new UiFixture();
        Panel back = UIBuilder.Panel("Back", null, depth: 0, alpha: 0.5f);
        Panel front = UIBuilder.Panel("Front", null, depth: 1);
        // Created before the lower one, so creation order cannot pass for depth order.
        UIBuilder.Box("Top", back.Transform, 10f, 10f, Color.Red).WithDepth(50);
        UIBuilder.Box("Low", back.Transform, 10f, 10f, Color.Green).WithDepth(-5);
        UIBuilder.Box("Front", front.Transform, 10f, 10f, Color.Blue).WithDepth(-100);
        ui.Host.RunFrame();

        ReadOnlySpan<UIDrawCommand> c = UIDrawList.Commands;
        Assert.Equal(3, c.Length);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), c[0].Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), c[1].Color);
        // Drawn last in spite of its depth of -100, because panel depth is compared before widget
        // depth. The other panel's opacity leaves it alone.
        Assert.Equal(Color.Blue, c[2].Color);

        // Hidden through its object: no longer drawn.
        front.GameObject.SetActive(false);
        back.Alpha = 0f;
        ui.Host.RunFrame();
        // The boxes in the back panel are still active, so a panel with zero opacity must give no
        // draw commands at all.
        Assert.Equal(0, UIDrawList.Commands.Length);
    }

    [Fact]
    public void RotatedWidgetsTurnCounterClockwiseOnScreenAndHitTestTurned()
    {
        using var ui = new UiFixture();
        Sprite s = UIBuilder.Box("Bar", null, 200f, 20f, Color.White).At(100f, 0f);
        s.RaycastTarget = true;
        s.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);   // the long side now points up
        ui.Host.RunFrame();
        UIDrawCommand c = UIDrawList.Commands[0];
        Assert.Equal(-90f, c.Rotation, 3);                          // raylib turns clockwise for positive angles
        // Draw commands count from the screen corner: 640 + 100 = 740, and 360 for the middle.
        Assert.Equal(new Vector2(740f, 360f), c.Origin);
        Assert.Same(s, UIInput.HitTest(UiFixture.Px(100f, 90f)));
        // The unturned bar reached from x = 0 to 200 and would be hit here; turned, it covers only
        // 90 to 110.
        Assert.Null(UIInput.HitTest(UiFixture.Px(190f, 0f)));
    }
}
