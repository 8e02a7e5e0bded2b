using Emberline.Engine.Rendering;

namespace Emberline.Game.Camera;

/// <summary>What the two forms of the stencil effect share: the mask material and the textures.</summary>
internal static class StencilEffect
{
    /// <summary>A copy without a shader, for when the scene's material is missing.</summary>
    public static readonly Material PlainCopy = new() { Name = "Plain Copy" };

    public static void Make(ref Material? mask, ref RenderTexture? camera, ref RenderTexture? temp, ref RenderTexture? buffer)
    {
        mask ??= new Material { Name = "Stencil To Black And White", Shader = GraphicsBlit.MaskShader, StencilRef = 1 };
        camera ??= RenderTexture.ScreenSized("Camera Render Texture");
        temp ??= RenderTexture.ScreenSized("Stencil Temp Texture");
        // Neither form draws into the third texture, so it costs nothing until something does.
        buffer ??= RenderTexture.ScreenSized("Buffer");
    }

    public static void Release(params RenderTexture?[] textures)
    {
        foreach (RenderTexture? t in textures) t?.Release();
    }
}
