/*
 * Checks when a siren lights its lamp by stepping frames of 0.01 s through a headless host. Each
 * test creates the host first, then takes a siren with one light from Build and switches it on
 * with SetSirenState. SirenCounters[0] is read as the position in the cycle, so light and time can
 * be compared frame by frame.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Tests.Vehicles;

public sealed class SirenHandlerTests
{
    private static (SirenHandler siren, FlareLight light) Build()
    {
        var go = new GameObject("truck");
        FlareLight light = new GameObject("lamp", go.Transform).AddComponent<FlareLight>();
        SirenHandler siren = go.AddComponent<SirenHandler>(s =>
        {
            s.SirenLights.Add(light);
            // The second value is a duration: lit from 0.2 to 0.2 + 0.1 = 0.3 s, then dark for 0.3
            // s, a cycle of 0.6 s.
            s.SirenTimingsStart.Add(0.2f);
            s.SirenTimingsEnd.Add(0.1f);
            s.SirenTimingsWait.Add(0.3f);
        });
        return (siren, light);
    }

    [Fact]
    public void LightIsOnFromItsStartForItsDurationInEachCycle()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        (SirenHandler siren, FlareLight light) = Build();
        siren.SetSirenState(true);
        var onTimes = new List<float>();
        // 1.3 s: two whole cycles and 0.1 s of a third, which ends before that one lights up.
        for (int f = 0; f < 130; f++)
        {
            host.RunFrame();
            if (light.IsOn) onTimes.Add(siren.SirenCounters[0]);
        }
        Assert.NotEmpty(onTimes);
        Assert.All(onTimes, c => Assert.InRange(c, 0.2f - 1e-4f, 0.3f + 1e-4f));
        // About 0.1 s lit in each of two 0.6 s cycles.
        Assert.InRange(onTimes.Count, 18, 24);
    }

    [Fact]
    public void OffSwitchesEveryLightAtOnceAndResumesMidCycle()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        (SirenHandler siren, FlareLight light) = Build();
        siren.SetSirenState(true);
        // About 0.25 s, the middle of the lit span, so a frame of rounding either way does not
        // matter.
        host.RunFrames(25);
        Assert.True(light.IsOn);
        float counter = siren.SirenCounters[0];
        siren.SetSirenState(false);
        Assert.False(light.IsOn);
        host.RunFrames(50);
        Assert.Equal(counter, siren.SirenCounters[0]);
        siren.SetSirenState(true);
        host.RunFrame();
        Assert.True(light.IsOn);
    }

    [Fact]
    public void CycleStandsStillWhilePaused()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        (SirenHandler siren, _) = Build();
        siren.SetSirenState(true);
        host.RunFrames(10);
        float c = siren.SirenCounters[0];
        Clock.TimeScale = 0f;
        host.RunFrames(30);
        Assert.Equal(c, siren.SirenCounters[0]);
    }
}
