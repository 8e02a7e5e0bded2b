namespace Emberline.Bench;

/// <summary>A scene measured frame by frame in quick mode (bench -- --quick). Needs a parameterless constructor.</summary>
public interface IQuickScenario
{
    string Name { get; }

    /// <summary>Builds the scene into a freshly reset engine.</summary>
    void Build();

    /// <summary>Number of things the scene holds, for a per-item figure; 0 for none.</summary>
    int Items => 0;

    /// <summary>Frames run before measuring, so the scene is in its steady state.</summary>
    int WarmupFrames => 300;
}
