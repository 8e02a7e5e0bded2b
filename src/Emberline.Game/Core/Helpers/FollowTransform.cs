using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Helpers;

/// <summary>Keeps its object beside another one: at its position plus an offset plus one unit to its right.</summary>
public sealed class FollowTransform : Component
{
    public Transform? FollowObject;
    public Vector3 Offset;

    protected override void Update()
    {
        if (FollowObject is null || FollowObject.IsDestroyed) return;
        Transform.Position = FollowObject.Position + Offset + FollowObject.Right;
    }
}
