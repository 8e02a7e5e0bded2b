using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.World.Maps.Runtime;

/// <summary>
/// On a collider group that starts hidden: its box colliders, added the first time the group is
/// switched on, so the thousands of building boxes cost nothing at start-up.
/// </summary>
public sealed class BoxesOnFirstShow : Component
{
    public readonly List<(Vector3 Center, Vector3 Size)> Boxes = new();

    protected override void Awake()
    {
        foreach ((Vector3 center, Vector3 size) in Boxes)
            GameObject.AddComponent<BoxCollider>(b =>
            {
                b.Center = center;
                b.Size = size;
            });
        Boxes.Clear();
        Boxes.TrimExcess();
    }
}
