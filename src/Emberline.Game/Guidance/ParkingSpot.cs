using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;

namespace Emberline.Game.Guidance;

/// <summary>On a fire group: the kerb-side place where a truck parks to reach every fire with the hose.</summary>
public sealed class ParkingSpot : Component
{
    public Vector3 Position;
    public FireGroupHandler? Group;

    /// <summary>Where the group's fires are, for the minimap's marker.</summary>
    public Vector3 FireTarget => Group is { } g ? g.GetMedianPosition() : Position;
}
