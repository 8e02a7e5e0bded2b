using Emberline.Desktop.Physics;

namespace Emberline.Desktop;

public static partial class DesktopModules
{
    static partial void InstallPhysicsDrawing()
    {
        DesktopLayers.Add(new ParticleLayer());
        DesktopLayers.Add(new PhysicsDebugLayer());
    }
}
