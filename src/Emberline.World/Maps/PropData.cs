using System.Numerics;

namespace Emberline.World.Maps;

/// <summary>A piece of street furniture or clutter.</summary>
public readonly record struct PropData(PropKind Kind, Vector3 Position, float Yaw, PropBehaviour Behaviour);
