/*
 * Carries the result of TruckModelBuilder.Build: the renderers, transforms and lamp timings of one
 * truck, all under Root. The wheel lists run in parallel, and so do the four siren lists.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Vehicles;

namespace Emberline.World.Vehicles;

/// <summary>The parts of a built truck that the game's components are wired to.</summary>
public sealed class TruckModel
{
    public required TruckSpec Spec { get; init; }
    public required GameObject Root { get; init; }
    public required MeshRenderer Body { get; init; }
    public required MeshRenderer Glass { get; init; }
    /// <summary>
    /// Ordered by axle from the front, left before right, so axle a has indices 2a and 2a + 1.
    /// </summary>
    public required List<Transform> Wheels { get; init; }

    /// <summary>Per wheel: true for steered (front axle) wheels.</summary>
    public required List<bool> SteeredWheels { get; init; }
    public required List<FlareLight> SirenLights { get; init; }
    /// <summary>
    /// Entry i of this list and of the next two times lamp i of SirenLights, so all four need equal
    /// length and order.
    /// </summary>
    public required List<float> SirenStart { get; init; }
    public required List<float> SirenOn { get; init; }
    public required List<float> SirenWait { get; init; }
    public required Transform Camera3rdPerson { get; init; }
    public required Transform Camera1stPerson { get; init; }
    public required Transform HoseConnection { get; init; }
    public required Transform Exit { get; init; }
    /// <summary>
    /// Null when the spec's CanTow is false.
    /// </summary>
    public Transform? TrailerHitch { get; init; }
}
