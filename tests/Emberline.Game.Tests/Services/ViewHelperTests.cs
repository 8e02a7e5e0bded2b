/*
 * Covers two small camera helpers: LimitRenderDistance, which fills a camera's cull distances by
 * layer from one of two tables, and the date and time text of DisplayCameraTimeInfo. The distances
 * are checked straight after the component is added, with no frame run, and the text is checked
 * through a static method without a scene.
 */
using System.Globalization;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Camera;

namespace Emberline.Game.Tests.Services;

public sealed class ViewHelperTests
{
    /// <summary>
    /// 1600 MHz is the first speed that gets the normal distances and 1599 still gets the low ones.
    /// lowTest forces the low table on a fast processor.
    /// </summary>
    [Theory]
    [InlineData(1600, false, false)]
    [InlineData(1599, false, true)]
    [InlineData(3200, true, true)]
    [InlineData(0, false, false)]   // unknown speed: the normal distances
    public void TheLowDistancesAreForSlowProcessors(int mhz, bool lowTest, bool low)
    {
        using var host = new HeadlessHost();
        // Reuses the layer when the name is already known and defines it only otherwise.
        int layer = Layers.NameToLayer("AIVehicles") >= 0 ? Layers.NameToLayer("AIVehicles") : Layers.Define("AIVehicles");
        var go = new GameObject("Cam");
        Engine.Rendering.Camera cam = go.AddComponent<Engine.Rendering.Camera>();
        go.AddComponent<LimitRenderDistance>(l =>
        {
            // Replaces the speed reading, so the result does not depend on the machine running the
            // test.
            l.ProcessorMHz = () => mhz;
            l.lowTest = lowTest;
            l.RenderLimitData.Add(new LayerRenderLimitData { LayerName = "AIVehicles", RenderDistance = 450f });
            l.RenderLimitDataLow.Add(new LayerRenderLimitData { LayerName = "AIVehicles", RenderDistance = 250f });
        });
        Assert.Equal(low ? 250f : 450f, cam.LayerCullDistances[layer]);
        // A layer that is not listed keeps 0. The remainder wraps to layer 0 if the tested layer
        // is the last one.
        Assert.Equal(0f, cam.LayerCullDistances[(layer + 1) % Layers.Count]);
    }

    [Fact]
    public void WithoutACameraItSaysSo()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors(LimitRenderDistance.NoCameraLine);
        new GameObject("No Cam").AddComponent<LimitRenderDistance>();
        // The error is logged while the component is being added, since no frame runs here.
        Assert.Equal(1, host.ExpectedErrorsLogged);
    }

    [Fact]
    public void TheDateAndTimeFollowTheLocale()
    {
        var t = new DateTime(2026, 12, 25, 8, 5, 9);
        Assert.Equal("25/12/2026\n08:05:09", DisplayCameraTimeInfo.Format(t, CultureInfo.InvariantCulture));
        // The invariant culture is read-only, so its separator can be changed only on a clone.
        // Only the date follows it: the time keeps its colons.
        var dotted = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        dotted.DateTimeFormat.DateSeparator = ".";
        Assert.Equal("25.12.2026\n08:05:09", DisplayCameraTimeInfo.Format(t, dotted));
    }
}
