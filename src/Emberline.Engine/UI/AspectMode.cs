namespace Emberline.Engine.UI;

/// <summary>Whether a widget keeps <see cref="Widget.AspectRatio"/> (width ÷ height), and which side leads.</summary>
public enum AspectMode
{
    Free,
    BasedOnWidth,
    BasedOnHeight,
}
