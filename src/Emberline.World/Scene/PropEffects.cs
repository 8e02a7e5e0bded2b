using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;
using Emberline.Game.Props;
using Emberline.World.Fires;

namespace Emberline.World.Scene;

/// <summary>The one-shot effects of the street props: a crate's dust and a burning wreck's bursts.</summary>
internal static class PropEffects
{
    private static readonly FireEffectLook Dust = new()
    {
        Rate = 0f, Lifetime = 0.8f, LifetimeMax = 1.4f, Speed = 1.5f, SpeedMax = 3.2f,
        Size = 0.8f, SizeMax = 1.4f, EndSize = 2.4f, Radius = 0.5f, Cone = 65f, Gravity = 0.05f, Drag = 1.5f,
        Start = new Color(0.72f, 0.62f, 0.48f, 0.55f), End = new Color(0.72f, 0.66f, 0.58f, 0f),
        Additive = false, MaxParticles = 20, Texture = ParticleTexture.Smoke,
    };

    private static readonly FireEffectLook Burst = new()
    {
        Rate = 0f, Lifetime = 0.35f, LifetimeMax = 0.7f, Speed = 4f, SpeedMax = 8f,
        Size = 1.2f, SizeMax = 2.2f, EndSize = 0.3f, Radius = 0.6f, Cone = 50f, Gravity = 0.3f, Drag = 0.8f,
        Start = new Color(1f, 0.78f, 0.3f, 0.9f), StartMax = new Color(1f, 0.45f, 0.1f, 0.85f), End = new Color(0.8f, 0.15f, 0.02f, 0f),
        MaxParticles = 30, Texture = ParticleTexture.Flame,
    };

    private static ParticleSystem OneShot(Transform parent, string name, FireEffectLook look, Vector3 offset, int count)
    {
        ParticleSystem ps = FireSiteBuilder.Effect(parent, name, look, offset);
        ps.Looping = false;
        ps.PlayOnAwake = false;
        ps.Duration = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }

    /// <summary>
    /// Dust that rises where a crate breaks. The crate may lie tumbled by then, so the emitter is
    /// held pointing up in the world.
    /// </summary>
    public static ParticleSystem CrateDust(Transform crate)
    {
        ParticleSystem dust = OneShot(crate, "Dust", Dust, new Vector3(0f, 0.4f, 0f), 14);
        dust.GameObject.AddComponent<KeepUpright>(k => k.KeepRot = FireSiteBuilder.UpEuler);
        return dust;
    }

    /// <summary>
    /// A wrecked car's fire flares up every two seconds while its job runs: an "Explosion" burst at
    /// the first fire, played by the group (which is switched on only for its job).
    /// </summary>
    public static int AddWreckBursts(GameSceneContext ctx)
    {
        int added = 0;
        foreach (Maps.Runtime.MapScene map in ctx.Maps)
        {
            if (ctx.FireGroups.Count <= map.Data.Id) continue;
            List<FireGroupHandler> groups = ctx.FireGroups[map.Data.Id];
            List<Maps.Data.FireGroupData> data = map.Data.FireGroups;
            for (int i = 0; i < data.Count && i < groups.Count; i++)
            {
                if (data[i].Fires.Count == 0 || !NearWreck(map.Data, data[i].Fires[0].Position)) continue;
                GameObject group = groups[i].GameObject;
                OneShot(group.Transform, ResetExplosion.ExplosionName, Burst, Vector3.Zero, 22).Transform.Position = data[i].Fires[0].Position;
                group.AddComponent<ResetExplosion>();
                added++;
            }
        }
        return added;
    }

    private static bool NearWreck(Maps.Data.MapData map, Vector3 p)
    {
        foreach (Maps.Data.PropData prop in map.Props)
            if (prop.Kind == Maps.Data.PropKind.WreckedCar && new Vector2(prop.Position.X - p.X, prop.Position.Z - p.Z).Length() < 3.5f) return true;
        return false;
    }
}
