namespace Emberline.Engine.Scene;

/// <summary>
/// A subsystem the frame loop drives (physics, input devices, audio, UI). Each hook runs at its
/// place in <see cref="EngineLoop.Frame"/>; systems run in the order of <see cref="Order"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each hook.</summary>
    int Order => 0;

    /// <summary>Start of the frame: read devices, update input state.</summary>
    void OnInputPoll() { }

    /// <summary>After the components' physics-step moments, once per fixed step.</summary>
    void OnPhysicsStep(float fixedDeltaTime) { }

    /// <summary>After the components' frame updates and before timed sequences.</summary>
    void OnUpdate() { }

    /// <summary>After late updates, before drawing (audio mixing, UI layout, tweens).</summary>
    void OnFrameEnd() { }

    /// <summary>The engine is being reset (tests) or shut down; drop all state.</summary>
    void OnReset() { }
}
