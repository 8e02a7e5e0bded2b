namespace Emberline.Engine.Rendering;

public enum BlendMode
{
    Opaque,
    Alpha,
    Additive,
}

/// <summary>How a mesh is shaded: a tint over its vertex colours, opacity and glow.</summary>
public sealed class Material
{
    public string Name { get; set; } = "Material";

    /// <summary>Multiplied with the vertex colours.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>0 transparent .. 1 opaque; below 1 the mesh is drawn blended after opaque ones.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Added light, for lamps, flares and screens.</summary>
    public Color Emissive { get; set; } = Color.Black;

    /// <summary>Skips lighting and fog (flares, sky, UI-like quads in the world).</summary>
    public bool Unlit { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Draw order within a blend group; higher draws later.</summary>
    public int RenderQueue { get; set; }

    public bool DoubleSided { get; set; }

    public Material() { }

    public Material(Color color) => Color = color;

    public Material Clone() => (Material)MemberwiseClone();

    public bool IsTransparent => Blend != BlendMode.Opaque || Opacity < 0.999f || Color.A < 0.999f;
}
