namespace Emberline.Engine.Rendering;

/// <summary>The full-screen shaders a backend provides, by the names materials give in <see cref="Material.Shader"/>.</summary>
public static class PostShaders
{
    /// <summary>White where the stencil equals the material's reference, nothing elsewhere (drawn over black).</summary>
    public const string StencilToBlackAndWhite = "StencilToBlackAndWhite";

    /// <summary>
    /// The picture with a line of the material's colour just outside the pixels that the mask
    /// "_StencilTempTexture" marks white (the colour's alpha is the line's strength).
    /// </summary>
    public const string StencilOutline = "StencilOutline";

    /// <summary>The mask texture <see cref="StencilOutline"/> reads.</summary>
    public const string MaskTexture = "_StencilTempTexture";
}
