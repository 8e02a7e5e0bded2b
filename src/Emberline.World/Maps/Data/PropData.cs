using System.Numerics;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Data;

/// <summary>A piece of street furniture or clutter.</summary>
public readonly record struct PropData(PropKind Kind, Vector3 Position, float Yaw, PropBehaviour Behaviour);
