using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Flight;

/// <summary>
/// While a job runs, a ring with an arrow on the open ground by the fire (the job's parking spot,
/// within hose reach) for a truck coming in from the air; setting all wheels down on it gently
/// after a flight is a clean landing, told to the player and counted in the job's brief.
/// </summary>
public sealed class LandingMarker : Component
{
    public const string NiceLandingText = "Nice landing!";
    /// <summary>Height of the arrow's point over the ring, metres.</summary>
    public const float ArrowHeight = 9f;

    public const string BriefLine = "\n[33FF33]Nice landing![-]";

    /// <summary>The ring and arrow, shown while a job runs and the wings are out.</summary>
    public GameObject? Marker;
    public Transform? Arrow;

    /// <summary>Distance from the ring's centre that still counts as on it, metres.</summary>
    public float Radius = 8f;

    /// <summary>The highest sinking speed at touch-down of a clean landing, m/s.</summary>
    public float SafeSinkSpeed = 4f;

    /// <summary>Seconds in the air before a touch-down counts as a landing.</summary>
    public float MinFlightSeconds = 1f;

    /// <summary>Clean landings in the running job.</summary>
    public int CleanLandings;

    private FireGroupHandler? _job;
    private float _airTime;
    private float _sink;
    private float _bob;

    protected override void Update()
    {
        FireMissionManager? missions = FireMissionManager.Instance;
        FireGroupHandler? group = missions is { IsInMission: true } ? missions.ActiveFireGroup : null;
        if (group != _job)
        {
            _job = group;
            CleanLandings = 0;
        }
        ParkingSpot? spot = group?.GetComponent<ParkingSpot>();
        bool flying = InputManager.Instance?.isFly ?? false;
        bool show = spot is not null && flying;
        if (Marker is not null && Marker.ActiveSelf != show) Marker.SetActive(show);
        if (spot is null) return;
        FlightHandler? flight = FlightHandler.Instance;
        // On a map that wraps, the ring stands on the copy of the spot nearest the truck.
        Vector3 at = spot.Position;
        if (flight?.rigidBody is { } truckBody && GameManager.Instance is { } game) at += game.ActiveMapWrap.ShiftToNearest(at, truckBody.Position);
        if (show && Marker is not null)
        {
            Marker.Transform.Position = at;
            _bob += Clock.DeltaTime;
            if (Arrow is not null) Arrow.LocalPosition = new Vector3(0f, ArrowHeight + 0.8f * MathF.Sin(_bob * 3f), 0f);
        }

        if (flight?.rigidBody is not { } body || flight.myCar is not { } car) return;
        int wheels = car.GroundedWheels, all = Math.Min(FlightHandler.AllWheelsDown, Math.Max(1, car.Wheels.Count));
        if (wheels == 0)
        {
            _airTime += Clock.DeltaTime;
            _sink = MathF.Max(0f, -body.Velocity.Y);
            return;
        }
        if (wheels < all) return;
        bool landed = _airTime >= MinFlightSeconds;
        _airTime = 0f;
        if (!landed) return;
        Vector3 d = body.Position - at;
        if (new Vector2(d.X, d.Z).Length() > Radius || _sink > SafeSinkSpeed) return;
        CleanLandings++;
        IngameMessageManager.Instance?.ShowMessage(NiceLandingText, 3f, 1f, false);
        if (missions?.MissionBriefLabel is { } brief && !brief.Text.EndsWith(BriefLine, StringComparison.Ordinal)) brief.Text += BriefLine;
    }
}
