/*
 * Checks the fire groups of the built scene against the map data, then checks that a water jet can
 * put real groups out. The first test goes through the game harness and compares both maps by
 * index, so groups and fires must keep the order of their data. The second builds the scene on a
 * bare headless host, lights one group and lets a jet play on it while a frame hook counts steam.
 * In both, SetMap comes before SpawnFires.
 */
using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.World.Fires;
using Emberline.World.Scene;
using Emberline.Game.Firefighting;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;
using Emberline.World.Tests.Flow;

namespace Emberline.World.Tests.Fires;

public sealed class SceneFireTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-fires-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The jet test never uses this folder, so the delete can find nothing there; the exception
        // for a missing directory derives from IOException and is swallowed.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void EveryAuthoredFireGroupIsInTheSceneUnderItsMapSwitchedOffWithItsFiresAsAuthored()
    {
        using var run = new GameFlowHarness(_data);
        int fireLayer = Layers.NameToLayer("Fire");
        Assert.Equal(2, run.Ctx.FireGroups.Count);
        for (int m = 0; m < 2; m++)
        {
            List<FireGroupData> data = MapCatalog.Get(m).FireGroups;
            List<FireGroupHandler> groups = run.Ctx.FireGroups[m];
            Assert.Equal(data.Count, groups.Count);
            // A group sits two levels below its map's root, with one node between them, so
            // switching the map root switches the fires too.
            Assert.Same(run.Ctx.Maps[m].Root.Transform, groups[0].Transform.Parent!.Parent);
            var difficulties = new List<float>();
            for (int g = 0; g < groups.Count; g++)
            {
                Assert.False(groups[g].GameObject.ActiveSelf);
                Assert.False(groups[g].IsActive);
                Assert.Equal(data[g].Fires.Count, groups[g].Fires.Count);
                for (int f = 0; f < data[g].Fires.Count; f++)
                {
                    FireHandler fire = groups[g].Fires[f];
                    Assert.Equal(data[g].Fires[f].Difficulty, fire.Difficulty);
                    Assert.Equal(data[g].Fires[f].Position, fire.Transform.Position);
                    Assert.Equal(fireLayer, fire.GameObject.Layer);
                    Assert.NotNull(fire.GetComponent<Engine.Physics.Collider>());
                    Assert.NotNull(fire.FireMain);
                    Assert.NotNull(fire.FireGlow);
                    Assert.NotNull(fire.FireSmoke);
                    difficulties.Add(fire.Difficulty);
                }
            }
            // Jobs differ: difficulties spread from 1 to well above 2.
            Assert.Equal(1f, difficulties.Min());
            Assert.True(difficulties.Max() >= 2.25f, $"hardest fire on map {m}: {difficulties.Max()}");

            // Switched on, a group aims where the map says it should.
            run.Game.SetMap(m);
            FireGroupHandler first = groups[0];
            first.SpawnFires();
            // Only X and Z are compared, to three decimals; the height of the aim point is left
            // free.
            Assert.Equal(data[0].Target.X, first.MedianPosition.X, 3);
            Assert.Equal(data[0].Target.Z, first.MedianPosition.Z, 3);
            // Health starts at the difficulty, so a harder fire has more to put out.
            Assert.All(first.Fires, f => Assert.Equal(f.Difficulty, f.FireHealth));
        }
    }

    [Theory]
    [InlineData(0)]   // an office block, fires on three floors
    [InlineData(7)]   // the moor, five fires in the heath
    [InlineData(8)]   // a burning car
    public void AJetHeldOnARealFireGroupOfMapZeroPutsOutEveryFire(int index)
    {
        using var host = new HeadlessHost();
        GameSceneContext ctx = GameSceneBuilder.BuildGameScene();
        ctx.Game!.SetMap(0);
        FireGroupData site = ctx.Maps[0].Data.FireGroups[index];
        FireGroupHandler group = ctx.FireGroups[0][index];
        // The camera is brought to the site and thirty frames run before the fires are lit.
        ctx.CameraCarrier!.Position = site.ParkingPosition + new Vector3(0f, 2f, 0f);
        host.RunFrames(30);
        group.SpawnFires();

        // A fireman at the truck's spot, a few steps toward the fire.
        Vector3 toFire = Vector3.Normalize((site.Target - site.ParkingPosition) with { Y = 0f });
        ParticleSystem jet = WaterJetBuilder.Jet(site.ParkingPosition + toFire * 4f + new Vector3(0f, 1.4f, 0f), site.Target);
        jet.GameObject.AddComponent<JetOnBurningFires>(j => j.Group = group);
        ParticleSystem steam = jet.GetComponent<Game.Firefighting.WaterParticleCollisionHandler>()!.SteamParticles!;
        int puffs = 0, steamBefore = 0;
        // Counts steam by the rise in live particles from frame to frame. Counts of 3, 5, 4, 6 add
        // 3 + 2 + 0 + 2 = 7; births hidden by deaths in the same frame are missed, so the total is
        // a lower estimate.
        host.BeforeFrame = _ =>
        {
            puffs += Math.Max(0, steam.ParticleCount - steamBefore);
            steamBefore = steam.ParticleCount;
        };
        // Time allowed grows with the group: a fire of difficulty 1 adds 9 seconds and one of 2.25
        // adds 12.75.
        float allowed = group.Fires.Sum(f => 3f * f.Difficulty + 6f);
        host.RunUntil(group.IsAllFiresExtinguished, allowed, () => $"burning: {string.Join(", ", group.Fires.Where(f => !f.IsFireExtinguished).Select(f => $"{f.Transform.Position} at {f.FireHealth:0.00}"))}");
        host.BeforeFrame = null;

        // An extinguished fire must also stop colliding, so that water no longer hits it, and
        // leave its scorch showing.
        Assert.All(group.Fires, f => Assert.False(f.SelfCollider!.Enabled));
        Assert.All(group.Fires, f => Assert.True(f.Scorch!.ActiveSelf, "a dark scorch where it burnt"));
        Assert.True(puffs > 0, "steam where the water met the fire");
        // Steam is limited to ten puffs a second plus one, so 10 seconds allow 101. The time runs
        // from the host's first frame and so includes the thirty before lighting.
        Assert.True(puffs <= 10f * host.FramesRun * host.FrameTime + 1, $"{puffs} puffs in {host.FramesRun * host.FrameTime:0.0} s");
    }
}
