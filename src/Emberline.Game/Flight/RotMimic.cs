using Emberline.Engine.Scene;

namespace Emberline.Game.Flight;

/// <summary>Copies another object's local rotation every frame.</summary>
public sealed class RotMimic : Component
{
    public Transform? rotationSource;

    protected override void Update()
    {
        if (rotationSource is not null) Transform.LocalEulerAngles = rotationSource.LocalEulerAngles;
    }
}
