using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Firefighting;

/// <summary>On the main camera: whether the camera is inside a water volume (for the underwater overlay).</summary>
public sealed class WaterDetectionHandler : Component, ITriggerListener
{
    public bool IsInWater;

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Water)) IsInWater = true;
    }

    // Leaving any water volume counts as leaving the water, even where volumes overlap.
    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Water)) IsInWater = false;
    }

    public void ResetState() => IsInWater = false;
}
