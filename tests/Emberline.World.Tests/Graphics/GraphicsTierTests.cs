/*
 * Covers the graphics tiers from 0, the lowest, to 3: the table of numbers, the manager that puts
 * a tier in force, the pause screen button and the first guess for a machine without a saved tier.
 * The manager writes the tier's numbers to RenderSettings and a chosen tier to App and Prefs, and
 * the tests read it back from there. That state is static, so the tests which change tiers set up
 * a host or harness first.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.UI;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Graphics;
using Emberline.World.Graphics;
using Emberline.World.Scene;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Graphics;

public sealed class GraphicsTierTests
{
    [Fact]
    public void EachTierDownDrawsLessAndOnlyTheLowestChangesTheSimulation()
    {
        GraphicsTierSpec[] t = GraphicsTiers.All;
        Assert.Equal([0, 1, 2, 3], t.Select(s => s.Tier));
        // Compares each tier with the one above it, so the numbers have to rise strictly along the
        // whole table.
        for (int i = 1; i < t.Length; i++)
        {
            Assert.True(t[i - 1].RenderScale < t[i].RenderScale, $"render scale of tier {i - 1}");
            Assert.True(t[i - 1].DetailScale < t[i].DetailScale, $"detail of tier {i - 1}");
            Assert.True(t[i - 1].ParticleDensity < t[i].ParticleDensity, $"particles of tier {i - 1}");
            // A draw distance of 0 means no limit, so the upper tier's 0 is read as the largest
            // float. The lower tier of a pair must have a real limit: 0 there fails.
            float near = t[i - 1].DrawDistance, far = t[i].DrawDistance == 0f ? float.MaxValue : t[i].DrawDistance;
            Assert.True(near > 0f && near < far, $"draw distance of tier {i - 1}");
        }
        Assert.All(t[1..], s => Assert.Equal((0.012f, 0.12f, 1f, 2f), (s.PhysicsStep, s.MaxFrameStep, s.TrafficDistanceFactor, s.RaycastFactor)));
        // The lowest tier simulates more coarsely: its longest frame of 0.05 holds 2 physics steps
        // of 0.025, while the others fit 10 steps of 0.012 into 0.12.
        Assert.Equal((0.025f, 0.05f, 0.333f, 1.75f), (t[0].PhysicsStep, t[0].MaxFrameStep, t[0].TrafficDistanceFactor, t[0].RaycastFactor));
    }

    [Fact]
    public void ThePlatformTierIsInForceAtOnceAndAChosenTierIsKept()
    {
        using var host = new HeadlessHost();
        // Has to be set before the manager is built, because building it puts this tier in force.
        App.GraphicsTier = 0;
        GraphicsTierManager m = GameSceneBuilder.BuildGraphicsTier();
        Assert.Same(m, GraphicsTierManager.Instance);
        Assert.Equal((0.5f, true, 900f), (RenderSettings.RenderScale, RenderSettings.SimpleShading, RenderSettings.DrawDistance));
        // The platform's tier is a default, not a choice, so nothing is stored until SetTier is
        // called.
        Assert.False(Prefs.HasKey(GraphicsTierManager.TierKey));

        m.SetTier(3);
        Assert.Equal((3, 3), (App.GraphicsTier, Prefs.GetInt(GraphicsTierManager.TierKey)));
        Assert.Equal((1f, false, 0f, 1f), (RenderSettings.RenderScale, RenderSettings.SimpleShading, RenderSettings.DrawDistance, RenderSettings.ParticleDensity));

        // Stepping on from 3 wraps round to 0, whereas SetTier holds a number that is too high at
        // the top: 9 becomes 3.
        m.NextTier();
        Assert.Equal(0, m.CurrentTier);
        m.SetTier(9);
        Assert.Equal(3, m.CurrentTier);
    }

    [Fact]
    public void ThePauseScreenSettingStepsThroughTheTiersAndTheNextStartKeepsTheChoice()
    {
        // The folder outlives the first harness, because the stored tier is read from it again
        // afterwards.
        string data = Path.Combine(Path.GetTempPath(), "emberline-tier-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new GameFlowHarness(data))
            {
                Assert.Equal(2, GraphicsTierManager.Instance!.CurrentTier);
                run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
                run.Click(Screen.Menu, Action.StartGameMap1);
                run.RunUntilTopmost(Screen.ControlSelect, 5f);
                run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
                run.Tap(Engine.Input.KeyCode.Escape);
                Assert.Equal(Screen.Pause, run.Topmost);

                Label caption = run.Button(Screen.Pause, Action.CycleGraphicsTier).GetComponentInChildren<Label>()!;
                Assert.Equal("GRAPHICS: MEDIUM", caption.Text);
                // The game starts on tier 2, so the first click gives 3 and the second wraps to 0.
                // The caption and the render scale have to change together.
                run.Click(Screen.Pause, Action.CycleGraphicsTier);
                Assert.Equal(("GRAPHICS: HIGH", 1f), (caption.Text, RenderSettings.RenderScale));
                run.Click(Screen.Pause, Action.CycleGraphicsTier);
                Assert.Equal(("GRAPHICS: LOWEST", 0.5f), (caption.Text, RenderSettings.RenderScale));
                Prefs.Save();
            }
            Prefs.Open(data);
            // The fallback of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, Prefs.GetInt(GraphicsTierManager.TierKey, -1));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Read together, the rows show cores setting the tier and a slow probe lowering it: 16 threads
    /// give 3, a probe of 10 ms takes one off and 20 ms takes two. With 2 threads and 20 ms the
    /// result stays at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(1599, 16, 4.0, 0)]   // a slow processor by its frequency
    [InlineData(0, 16, 4.0, 3)]      // frequency unknown: the cores and the probe decide
    [InlineData(3000, 1, 4.0, 0)]    // one core for the software renderer
    [InlineData(3000, 2, 4.0, 1)]
    [InlineData(3000, 4, 4.0, 2)]
    [InlineData(3000, 16, 4.0, 3)]
    [InlineData(3000, 16, 10.0, 2)]  // slow cores
    [InlineData(3000, 16, 20.0, 1)]
    [InlineData(3000, 2, 20.0, 0)]
    public void AMachineWithoutASavedTierGetsOneFromAQuickLook(int mhz, int threads, double probeMs, int tier)
        => Assert.Equal(tier, GraphicsTierChooser.Choose(mhz, threads, probeMs));
}
