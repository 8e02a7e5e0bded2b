using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.UI;
using Emberline.Game.Camera;
using Side = Emberline.Game.Camera.AdjustAtMinDistance.Sides;

namespace Emberline.Game.Tests.Services;

/// <summary>A 100×40 widget beside a 200×100 target centred on the root's origin.</summary>
public sealed class AdjustAtMinDistanceTests
{
    private static (Widget self, Widget target, AdjustAtMinDistance adjust) Pair(float x, float y, Side side,
        AdjustAtMinDistance.RunOn runOn = AdjustAtMinDistance.RunOn.Creation)
    {
        UIRoot root = UIRoot.Create();
        Widget target = UIBuilder.Box("Target", root.Transform, 200f, 100f, Engine.Rendering.Color.White);
        Widget self = UIBuilder.Box("Self", root.Transform, 100f, 40f, Engine.Rendering.Color.White).At(x, y);
        AdjustAtMinDistance a = self.GameObject.AddComponent<AdjustAtMinDistance>(c =>
        {
            c.TargetWidget = target;
            c.MarginDistance = 10;
            c.SelfSideToAdjust = side;
            c.SelectedRunOn = runOn;
        });
        return (self, target, a);
    }

    [Theory]
    // Too close to the facing edge, or past it: that side goes to the edge plus the margin, the size kept.
    [InlineData(Side.Left, 130f, 0f, 110f, -20f)]      // left edge 80, the target's right 100
    [InlineData(Side.Right, -140f, 0f, -210f, -20f)]   // right edge -90, the target's left -100
    [InlineData(Side.Top, 0f, -60f, -50f, -100f)]      // top edge -40, the target's bottom -50
    [InlineData(Side.Bottom, 0f, 40f, -50f, 60f)]      // bottom edge 20, the target's top 50
    // Clear of it by more than the margin: left where it is.
    [InlineData(Side.Left, 200f, 0f, 150f, -20f)]
    [InlineData(Side.Bottom, 0f, 120f, -50f, 100f)]
    public void ASideTooNearTheTargetIsAnchoredAtTheMargin(Side side, float x, float y, float xMin, float yMin)
    {
        using var host = new HeadlessHost();
        (Widget self, _, _) = Pair(x, y, side);
        UIRect r = self.RootRect;
        Assert.Equal((xMin, yMin), (r.XMin, r.YMin));
        Assert.Equal((100f, 40f), (self.Width, self.Height));
    }

    [Fact]
    public void EveryFrameItFollowsTheTargetAndAWidgetThatGrewGetsItsOwnAnchorBack()
    {
        using var host = new HeadlessHost();
        (Widget self, Widget target, AdjustAtMinDistance a) = Pair(0f, 40f, Side.Bottom, AdjustAtMinDistance.RunOn.EveryFrame);
        Assert.Null(self.BottomAnchor.Target);   // not before the first frame
        host.RunFrame();
        Assert.Same(target.Transform, self.BottomAnchor.Target);
        Assert.Equal(60f, self.RootRect.YMin, 3);

        target.Transform.LocalPosition += new System.Numerics.Vector3(0f, 30f, 0f);
        host.RunFrames(2);
        Assert.Equal(90f, self.RootRect.YMin, 3);

        self.SetDimensions(100f, 80f);
        host.RunFrame();
        Assert.Null(self.BottomAnchor.Target);
        Assert.Equal(0f, a.InitialAnchorAbsolute);
    }
}
