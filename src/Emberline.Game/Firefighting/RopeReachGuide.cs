using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Input;

namespace Emberline.Game.Firefighting;

/// <summary>
/// Shows how far the hose reaches: near the end of it a ring on the ground marks the reach
/// around the truck, and a controller rumbles gently while the fireman pulls at the limit.
/// </summary>
public sealed class RopeReachGuide : Component
{
    /// <summary>Points around the ring (the last closes it).</summary>
    public const int RingPoints = 72;

    public RopeHandler? Hose;
    public PlayerHandler? Player;

    /// <summary>The ring that marks the reach.</summary>
    public LineRenderer? Ring;

    /// <summary>The ring shows once the fireman is this close to the end of the reach, metres.</summary>
    public float ShowWithin = 10f;

    /// <summary>Ring height over the ground, metres.</summary>
    public float RingLift = 0.15f;

    public float RumbleLow = 0.12f;
    public float RumbleHigh = 0.06f;
    public float RumbleSeconds = 0.12f;

    private Vector3 _ringCentre = new(float.NaN);
    private float _ringRadius;

    /// <summary>0 while the end of the reach is further than <see cref="ShowWithin"/>, 1 at it.</summary>
    public float Nearness { get; private set; }

    protected override void OnDisable()
    {
        if (Ring is not null) Ring.Enabled = false;
        _ringCentre = new Vector3(float.NaN);
        Nearness = 0f;
    }

    protected override void Update()
    {
        PlayerHandler? player = Player ?? GameManager.Instance?.Player;
        Vector3? truck = PlayerHandler.TruckPosition();
        if (player is null || truck is not { } centre || !player.GameObject.ActiveInHierarchy)
        {
            if (Ring is not null) Ring.Enabled = false;
            return;
        }
        float max = Hose?.MaxRopeDistance ?? PlayerHandler.MaxHoseLength;
        float left = max - player.DistanceToTruck;
        Nearness = ShowWithin > 0f ? Math.Clamp(1f - left / ShowWithin, 0f, 1f) : 0f;

        bool show = Nearness > 0f;
        if (Ring is not null)
        {
            if (show && (centre != _ringCentre || max != _ringRadius)) LayRing(centre, max, player.GroundLayers);
            Ring.Enabled = show;
            Color c = Ring.Color;
            Ring.Color = new Color(c.R, c.G, c.B, 0.35f + 0.6f * Nearness);
        }

        if (player.IsAtHoseLimit && InputManager.Instance is { IsControllerActive: true })
            InputSystem.SetJoystickRumble(1, RumbleLow, RumbleHigh, RumbleSeconds);
    }

    // Laid once when shown (the truck stands while the fireman walks), each point on the ground.
    private void LayRing(Vector3 centre, float radius, int groundLayers)
    {
        _ringCentre = centre;
        _ringRadius = radius;
        Ring!.PositionCount = RingPoints + 1;
        for (int i = 0; i <= RingPoints; i++)
        {
            float a = i / (float)RingPoints * MathF.PI * 2f;
            var p = new Vector3(centre.X + MathF.Sin(a) * radius, centre.Y, centre.Z + MathF.Cos(a) * radius);
            float y = PhysicsWorld.Raycast(p + new Vector3(0f, 30f, 0f), new Vector3(0f, -1f, 0f), out RaycastHit hit, 80f, groundLayers)
                ? hit.Point.Y : centre.Y - 1f;
            Ring.SetPosition(i, new Vector3(p.X, y + RingLift, p.Z));
        }
    }
}
