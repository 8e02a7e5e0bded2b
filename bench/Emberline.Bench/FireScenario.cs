using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;
using Emberline.World.Fires;
using Emberline.World.Maps.Data;

namespace Emberline.Bench;

/// <summary>
/// Five burning fires of one group on a building face and the hose's 300-particle jet held on
/// them, with its steam, splashes and puddles: the fires are too hard to go out while measured.
/// </summary>
public sealed class FireScenario : IQuickScenario
{
    public string Name => "Fires: five burning fires of one group and a 300-particle jet";

    public int Items => 5;

    // Smoke lives up to 13 s: measure once every column has grown to its full height.
    public int WarmupFrames => 1200;

    public void Build()
    {
        var ground = new GameObject("Ground", null, new Vector3(0f, -0.5f, 0f)) { Layer = Layers.NameToLayer("Road") };
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));
        var building = new GameObject("Building", null, new Vector3(0f, 6f, 20f)) { Layer = Layers.NameToLayer("Buildings") };
        building.AddComponent<BoxCollider>(b => b.Size = new Vector3(24f, 12f, 10f));
        var site = new FireGroupData { Place = "Bench" };
        for (int i = 0; i < 5; i++) site.Fires.Add(new FireSiteData(new Vector3(-8f + 4f * i, 1.6f + 3.4f * (i % 3), 14.2f), 10_000f));
        FireGroupHandler group = FireSiteBuilder.BuildGroup(site, "Fire Group", null, groundHeight: (_, _) => 0f);
        group.SpawnFires();
        WaterJetBuilder.Jet(new Vector3(0.4f, 1.4f, 2f), group.Fires[2].Transform.Position);
    }
}
