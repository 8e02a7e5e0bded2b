using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Props;

/// <summary>Holds its object at a fixed world rotation, whatever its parent does (after every frame update).</summary>
public sealed class KeepUpright : Component
{
    /// <summary>Euler angles, degrees.</summary>
    public Vector3 KeepRot = new(0f, 180f, 90f);
    public Quaternion WantedRot = Quaternion.Identity;

    protected override void Awake() => WantedRot = Quat.Euler(KeepRot);

    protected override void LateUpdate() => Transform.Rotation = WantedRot;
}
