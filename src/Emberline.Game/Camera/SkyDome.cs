using Emberline.Engine.Scene;

namespace Emberline.Game.Camera;

/// <summary>Keeps the sky centred on the camera, so it never comes nearer however far the camera goes.</summary>
public sealed class SkyDome : Component
{
    public Transform? Target;

    protected override void LateUpdate()
    {
        if (Target is not null) Transform.Position = Target.Position;
    }
}
