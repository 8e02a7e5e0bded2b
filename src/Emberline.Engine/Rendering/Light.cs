using Emberline.Engine.Scene;

namespace Emberline.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>A light. One directional light is the sun; point lights light their surroundings (flares, headlights).</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>Ambient light added everywhere (read from the directional light).</summary>
    public Color Ambient { get; set; } = new(0.35f, 0.38f, 0.45f);

    protected override void OnEnable() => RenderRegistry.LightList.Add(this);
    protected override void OnDisable() => RenderRegistry.LightList.Remove(this);
}
