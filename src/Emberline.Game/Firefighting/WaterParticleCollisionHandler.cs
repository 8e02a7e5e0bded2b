using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Game.Firefighting;

/// <summary>
/// On the hose's water jet: turns its hits into what the player sees — a splash on buildings, a
/// puddle on the road, a puff of steam on a fire (at most one per <see cref="SteamInterval"/>),
/// and a push on traffic cars that fades out with the fireman's distance from the car. The fire's
/// own loss of health is the fire's business.
/// </summary>
public sealed class WaterParticleCollisionHandler : Component, IParticleHitListener
{
    /// <summary>Seconds between two puffs of steam.</summary>
    public const float SteamInterval = 0.1f;

    /// <summary>Push per metre per second of water speed at point-blank range, N.</summary>
    public const float PushPerSpeed = 1600f;

    /// <summary>From this far from the fireman a car is no longer pushed (it still leaves its lane), m.</summary>
    public const float PushRange = 250f;

    /// <summary>Radius and upward lift of the push, as an explosion at the hit point.</summary>
    public const float PushRadius = 10f;
    public const float PushUpwardsModifier = 0.5f;

    public ParticleSystem? MainParticleSystem;
    public ParticleSystem? BuildingSplash;
    public ParticleSystem? GroundPuddle;
    public ParticleSystem? SteamParticles;
    public List<ParticleCollisionEvent> CollisionEvents = new();
    public float SteamCooldown;

    /// <summary>Where the fireman stands; the jet's own position when not set.</summary>
    public Transform? Fireman;

    private enum HitClass { None, Splash, Puddle, Steam, Push }

    private int _buildings = -1, _road = -1, _fire = -1, _cargo = -1, _cars = -1;

    protected override void Awake()
    {
        MainParticleSystem ??= GetComponent<ParticleSystem>();
        _buildings = Layers.NameToLayer("Buildings");
        _road = Layers.NameToLayer("Road");
        _fire = Layers.NameToLayer("Fire");
        _cargo = Layers.NameToLayer("CargoItems");
        _cars = Layers.NameToLayer("AIVehicles");
    }

    protected override void Update() => SteamCooldown -= Clock.DeltaTime;

    private HitClass Classify(int layer)
    {
        if (layer == _buildings) return HitClass.Splash;
        if (layer == _road) return HitClass.Puddle;
        if (layer == _fire) return HitClass.Steam;
        if (layer == _cargo || layer == _cars) return HitClass.Push;
        return HitClass.None;
    }

    /// <summary>The fireman's position, as the push measures it.</summary>
    public Vector3 FiremanPosition => (Fireman ?? MainParticleSystem?.Transform ?? Transform).Position;

    /// <summary>Push of one water particle of speed <paramref name="speed"/> on a car <paramref name="distance"/> metres from the fireman, N.</summary>
    public static float PushForce(float speed, float distance)
        => speed * PushPerSpeed * (1f - Math.Clamp(distance / PushRange, 0f, 1f));

    public void OnParticleCollision(GameObject other)
    {
        if (MainParticleSystem is null) return;
        HitClass kind = Classify(other.Layer);
        int n = MainParticleSystem.GetCollisionEvents(other, CollisionEvents);
        float distance = Vector3.Distance(other.Transform.Position, FiremanPosition);
        IVehicleImpactTarget? car = kind == HitClass.Push ? other.GetComponentInParent<IVehicleImpactTarget>() : null;
        for (int i = 0; i < n; i++)
        {
            ParticleCollisionEvent e = CollisionEvents[i];
            Vector3 p = e.Intersection;
            switch (kind)
            {
                case HitClass.Splash:
                    BuildingSplash?.Emit(1, p);
                    break;
                case HitClass.Puddle:
                    GroundPuddle?.Emit(1, p);
                    break;
                case HitClass.Steam:
                    if (SteamCooldown > 0f) break;
                    SteamParticles?.Emit(1, p);
                    SteamCooldown = SteamInterval;
                    break;
                case HitClass.Push when car is not null:
                    float force = PushForce(e.Velocity.Length(), distance);
                    car.DoVehicleImpact();
                    car.ImpactBody?.AddExplosionForce(force, p, PushRadius, PushUpwardsModifier);
                    break;
            }
        }
    }
}
