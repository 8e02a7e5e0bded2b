namespace Emberline.Game.Input;

/// <summary>One software axis value written by on-screen controls or tilt.</summary>
public sealed class InputData
{
    public string InputName = "";
    public float Value;
}
