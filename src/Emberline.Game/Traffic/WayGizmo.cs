using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.Game.Traffic;

/// <summary>One shape of the lane authoring display; <see cref="Size"/> is a radius for spheres and an edge for cubes.</summary>
public readonly record struct WayGizmo(WayGizmoShape Shape, Vector3 Center, float Size, Color Color);
