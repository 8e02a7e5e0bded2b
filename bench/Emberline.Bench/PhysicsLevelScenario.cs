namespace Emberline.Bench;

/// <summary>The level-like physics scene in quick mode: whole frames at 60 Hz (a 0.02 s physics step runs in most of them).</summary>
public sealed class PhysicsLevelScenario : IQuickScenario
{
    public string Name => "Physics level (3,000 buildings, 150 kinematic cars, truck, 20 props)";
    public void Build() => PhysicsLevelScene.Build();
}
