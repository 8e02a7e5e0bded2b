using Emberline.Engine.Scene;

namespace Emberline.Engine.Input;

/// <summary>Takes the devices' state into the input reads at the start of each frame.</summary>
internal sealed class InputPump : IEngineSystem
{
    public int Order => InputSystem.PollOrder;

    public void OnInputPoll() => InputSystem.Poll();

    public void OnReset() => InputSystem.ResetState();
}
