/*
 * Starts a level through the menus and checks the street props that are streamed in around the
 * camera, then the behaviours attached to crates, wrecked cars and trailer loads. The first half
 * reads the live state of the streamer after 30 frames of play. The second half looks at
 * templates, fire groups and spawn lists, which need not be in view.
 */
using Emberline.Engine.Input;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;
using Emberline.Game.Props;
using Emberline.Game.Vehicles;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Props;

public sealed class PropSceneTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-props-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void ALevelStartsWithItsStreetPropsStandingAndTheirBehavioursInPlace()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        run.Host.RunFrames(30);

        // The props near the camera stand in the street, shown, from pools no larger than needed.
        PropStreamer streamer = run.Ctx.PropStreamers[0];
        Assert.True(streamer.LiveCount > 20, $"{streamer.LiveCount} props in play");
        int made = 0, shownFrozen = 0;
        for (int t = 0; t < streamer.Templates.Length; t++) made += streamer.PoolSize(t);
        // Each live prop comes out of a pool, so the pools hold at least that many objects. The
        // upper bound is a tenth of the placements in whole numbers: 2,995 placements allow 299
        // objects.
        Assert.InRange(made, streamer.LiveCount, streamer.Placements.Length / 10);
        for (int i = 0; i < streamer.Placements.Length; i++)
            if (streamer.ObjectAt(i) is { } o && o.GetComponent<UnfreezeOnCollision>() is { } f && f.Renderer!.Enabled)
            {
                shownFrozen++;
                Assert.True(System.Numerics.Vector3.Distance(streamer.Placements[i].Position, o.Transform.Position) < 0.01f);
            }
        // Without this the loop could pass without having checked a single prop.
        Assert.True(shownFrozen > 5);

        // Crates throw up dust held upright; wrecked cars flare while their job burns; trailer loads ride along.
        GameObject crate = streamer.Templates.Single(t => t.Name == "Crate");
        Assert.NotNull(crate.GetComponent<GibHandler>()!.Smoke!.GetComponent<KeepUpright>());
        // FireGroups holds a list of groups per map, and the lists are flattened so that the
        // wrecks of all maps are checked.
        List<FireGroupHandler> wrecks = run.Ctx.FireGroups.SelectMany(g => g).Where(g => g.GetComponent<ResetExplosion>() is not null).ToList();
        // Assert.All passes on an empty list, so the list is first shown to have something in it.
        Assert.NotEmpty(wrecks);
        Assert.All(wrecks, w => Assert.NotNull(w.Transform.Find(ResetExplosion.ExplosionName)));
        VehicleData tender = VehicleManager.Instance!.Vehicles[3];
        Assert.Contains(tender.TrailerControl!.ItemSpawnerGroups.SelectMany(g => g.ItemSpawners).SelectMany(s => s.PossibleSpawns), p => p.GetComponent<ParentOnEnter>() is not null);
    }
}
