using Emberline.Engine.Scene;

namespace Emberline.Demo;

/// <summary>
/// The engine's test scene, shown until the game scene is in place: ground, boxes, a moving
/// camera, and the demos of each subsystem (each in a partial file of its own).
/// </summary>
public static partial class DemoScene
{
    public static void Build()
    {
        BuildBase();
        AddPhysicsDemo();
        AddUiDemo();
        AddAudioDemo();
        AddFireDemo();
    }
}
