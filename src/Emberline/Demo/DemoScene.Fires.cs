using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Firefighting;
using Emberline.World.Fires;
using Emberline.World.Maps.Data;

namespace Emberline.Demo;

public static partial class DemoScene
{
    /// <summary>
    /// A burning shed across the road from the truck's start, and a water jet aimed at its three
    /// fires: the jet waits a few seconds, puts them out one after another (steam, splashes on
    /// the wall, puddles on the ground), and once all are out and scorched the fires are lit again.
    /// </summary>
    private static void AddFireDemo()
    {
        var shed = SolidBox("Burning Shed", new Vector3(-16f, 2f, -8f), new Vector3(8f, 4f, 5f), new Color(0.62f, 0.5f, 0.42f));
        shed.Layer = Layers.NameToLayer("Buildings");
        var site = new FireGroupData { Place = "Demo Shed" };
        // On the face toward the road, low and high, and one on the ground beside it.
        site.Fires.Add(new FireSiteData(new Vector3(-13.5f, 1.2f, -5.2f), 1f));
        site.Fires.Add(new FireSiteData(new Vector3(-17.5f, 3.2f, -5.2f), 1.5f));
        site.Fires.Add(new FireSiteData(new Vector3(-20.8f, 0.5f, -4.5f), 1f));
        FireGroupHandler group = FireSiteBuilder.BuildGroup(site, "Demo Fire Group", null, groundHeight: (_, _) => 0f);
        ParticleSystem jet = WaterJetBuilder.Jet(new Vector3(-6f, 1.4f, 10f), site.MeanFirePosition);
        jet.GameObject.AddComponent<FireDemoCycle>(c =>
        {
            c.Group = group;
            c.Jet = jet;
        });
    }

    /// <summary>Lights the shed, aims the jet at each burning fire in turn, and lights it all again once it is out.</summary>
    private sealed class FireDemoCycle : Component
    {
        public FireGroupHandler? Group;
        public ParticleSystem? Jet;
        private float _timer;
        private bool _spraying;
        private static readonly Vector3 Nozzle = new(-6f, 1.4f, 10f);

        protected override void Start()
        {
            Group?.SpawnFires();
            Jet?.Stop();
            _timer = 4f;
        }

        protected override void Update()
        {
            if (Group is null || Jet is null) return;
            _timer -= Clock.DeltaTime;
            if (!_spraying)
            {
                if (_timer > 0f) return;
                _spraying = true;
                Jet.Play();
                return;
            }
            FireHandler? target = null;
            foreach (FireHandler f in Group.Fires)
                if (!f.IsFireExtinguished) { target = f; break; }
            if (target is not null)
            {
                Vector3 d = target.Transform.Position - Nozzle;
                float flat = new Vector2(d.X, d.Z).Length();
                Jet.Transform.Rotation = Engine.Mathematics.Quat.LookRotation(Vector3.Normalize(d + new Vector3(0f, flat * 0.06f, 0f)));
                _timer = 4f;
                return;
            }
            Jet.Stop();
            if (_timer > 0f) return;
            _spraying = false;
            Group.SpawnFires();
            _timer = 6f;
        }
    }
}
