using Emberline.Desktop.Physics;

namespace Emberline.Desktop;

public static partial class DesktopModules
{
    private static void InstallPhysicsDrawing()
    {
        DesktopLayers.Add(new ParticleLayer());
        DesktopLayers.Add(new PhysicsDebugLayer());
        // Lets a screenshot run start with the debug view on.
        if (Environment.GetEnvironmentVariable("EMBERLINE_PHYSICS_DEBUG") == "1") PhysicsDebugLayer.Visible = true;
    }
}
