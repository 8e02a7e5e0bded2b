namespace Emberline.Engine.Scene;

/// <summary>Known object tags. Any string may be used as a tag; these are the ones the game relies on.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string AI = "AI";
    public const string Player = "Player";
    public const string Water = "Water";
    public const string Phys = "phys";
}
